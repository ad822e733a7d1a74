using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A value kept once per runtime behind a static name, for the game's shared instances ("the player",
/// "the save data"): every runtime sees its own, so two runs in one process (tests side by side) never
/// meet, and a new run starts from the default. It belongs to the runtime running on this thread
/// (<see cref="Runtime.Current"/>); with none it reads as the default and a value set is dropped (the
/// next run starts from the default anyway). Reading it is an array lookup.
/// </summary>
public sealed class PerRuntime<T>
{
    private readonly int _slot = Runtime.NewStaticSlot();

    /// <summary>The value for the current runtime.</summary>
    public T Value
    {
        get => Runtime.Current is { } runtime ? Cell(runtime).Value! : default!;
        set
        {
            if (Runtime.Current is { } runtime)
                Cell(runtime).Value = value;
        }
    }

    private StrongBox<T> Cell(Runtime runtime) => (StrongBox<T>)(runtime.StaticSlot(_slot) ??= new StrongBox<T>());
}
