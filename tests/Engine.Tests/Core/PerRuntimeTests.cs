/*
 * Checks that a PerRuntime value belongs to the current runtime, although the PerRuntime fields
 * themselves are static. Creating a runtime or running a frame of it makes it the current one on
 * that thread, and the tests switch between runtimes in this way.
 */
namespace Engine.Tests.Core;

public sealed class PerRuntimeTests
{
    private static readonly PerRuntime<string?> Name = new();
    private static readonly PerRuntime<float> Amount = new();

    private static Runtime Bare() => new(new RuntimeOptions { ContentDirectory = Path.GetTempPath(), EchoLog = false, LogToFile = false });

    [Fact]
    public void Each_runtime_sees_its_own_values_and_a_new_one_starts_from_the_defaults()
    {
        using var first = Bare();
        (Name.Value, Amount.Value) = ("first", 1.5f);
        using var second = Bare();
        Assert.Equal((null, 0f), (Name.Value, Amount.Value));
        Name.Value = "second";

        // Running a frame brings back the values of first. The second runtime never set Amount, so
        // it still reads 0 there.
        first.RunFrame(0f);
        Assert.Equal(("first", 1.5f), (Name.Value, Amount.Value));
        second.RunFrame(0f);
        Assert.Equal(("second", 0f), (Name.Value, Amount.Value));
    }

    [Fact]
    public void Runtimes_on_two_threads_at_once_never_see_each_others_values()
    {
        using var bothSet = new Barrier(2);
        string? Run(string name)
        {
            using var runtime = Bare();
            Name.Value = name;
            // Neither thread goes on until both have written Name, so a value shared between them
            // would show up as the wrong name.
            bothSet.SignalAndWait();
            runtime.RunFrame(1f / 60f);
            return Runtime.Current == runtime ? Name.Value : "another runtime";
        }
        string? one = null, two = null;
        var threads = new[] { new Thread(() => one = Run("one")), new Thread(() => two = Run("two")) };
        foreach (var t in threads)
            t.Start();
        foreach (var t in threads)
            t.Join();
        Assert.Equal(("one", "two"), (one, two));
    }
}
