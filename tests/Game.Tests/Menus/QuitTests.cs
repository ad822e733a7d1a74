
namespace Game.Tests.Menus;

public sealed class QuitTests : IDisposable
{
    private readonly TempContent _content = MenuFixture.With("name: Menu\nobjects:\n  - name: Menu\n    components: [Quit]\n");

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Holding_the_back_key_quits_at_the_first_frame_it_is_held()
    {
        using var host = MenuFixture.Open(_content);
        host.RunFrames(3);
        Assert.False(host.Runtime.Device.QuitRequested);
        host.Runtime.Input.SetButton("Escape", true);
        host.Step();
        Assert.True(host.Runtime.Device.QuitRequested);
    }
}
