/*
 * Checks that input written by InputRecorder comes back the same through InputScript. One
 * VirtualInput is fed frame by frame and recorded to a temporary file; a second one, with the same
 * controls declared, is then driven from that file and compared with the frames that were fed.
 * Both sides count frames from 0.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Input;

public class InputRecorderTests
{
    /// <summary>
    /// A null Pointer means the pointer is not touched in that frame, while false releases it;
    /// neither may replay as held.
    /// </summary>
    private sealed record FrameInput(float Horizontal, float Fire, bool Jump, bool Escape, bool? Pointer = null, float X = 0, float Y = 0,
        float NavigateX = 0, float NavigateY = 0, bool Submit = false);

    [Fact]
    public void ARecordingReplaysTheSameRawInputFrameByFrame()
    {
        // Stick values and pointer positions are not whole numbers; a replay must not round them.
        var frames = new[]
        {
            new FrameInput(0f, 0f, false, false),
            new FrameInput(0.123457f, 0f, true, false, true, 100.25f, 50.5f),
            new FrameInput(-0.999f, 0.4321f, true, false, true, 101.75f, 52f),
            new FrameInput(-0.999f, 1f, false, true, false, 101.75f, 52f),
            new FrameInput(0f, 0f, false, false),
            // A menu session: every control is recorded, not only those of running and jumping.
            new FrameInput(0f, 0f, false, false, NavigateX: 1f),
            new FrameInput(0f, 0f, false, false, NavigateY: -1f),
            new FrameInput(0f, 0f, false, false, Submit: true),
            new FrameInput(0f, 0f, false, false),
        };
        var path = Path.GetTempFileName();
        try
        {
            var live = EngineContent.Input();
            // The recorder is disposed when the loop ends, before the file is opened for replay,
            // so the recording is complete by then.
            using (var recorder = new InputRecorder(path))
                for (var f = 0; f < frames.Length; f++)
                {
                    Feed(live, frames[f]);
                    live.SetAxis("Horizontal", 1f, "onscreen"); // named sources replay through the pointer, not the file
                    // Read is never called on the live input, so the recorder has to take the raw
                    // values; the published ones would still be at rest.
                    recorder.Record(f, live);
                }

            var replay = EngineContent.Input();
            // Disposed on leaving the try block, and so before the finally block deletes the file.
            using var script = InputScript.Open(path, replay);
            for (var f = 0; f < frames.Length; f++)
            {
                script.Apply(f, replay);
                var expected = frames[f];
                // Compared without a tolerance: 0.123457 must come back as the very same float.
                Assert.Equal(expected.Horizontal, replay.GetRawAxis("Horizontal"));
                Assert.Equal(expected.Fire, replay.GetRawAxis("Fire"));
                Assert.Equal(expected.Jump, replay.GetRawButton("Jump"));
                Assert.Equal(expected.Escape, replay.GetRawButton("Escape"));
                Assert.Equal((expected.NavigateX, expected.NavigateY, expected.Submit),
                    (replay.GetRawAxis("NavigateX"), replay.GetRawAxis("NavigateY"), replay.GetRawButton("Submit")));
                // The pointer shows its new state only after Read, unlike the raw values checked
                // above.
                replay.Read();
                Assert.Equal(expected.Pointer == true, replay.Pointer.Held);
                if (expected.Pointer == true)
                    Assert.Equal(new Vector2(expected.X, expected.Y), replay.Pointer.Position);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Sets its controls in every frame, also those at rest, because a raw value stays until it is
    /// set again.
    /// </summary>
    private static void Feed(VirtualInput input, FrameInput f)
    {
        input.SetAxis("Horizontal", f.Horizontal);
        input.SetAxis("Fire", f.Fire);
        input.SetButton("Jump", f.Jump);
        input.SetButton("Escape", f.Escape);
        input.SetAxis("NavigateX", f.NavigateX);
        input.SetAxis("NavigateY", f.NavigateY);
        input.SetButton("Submit", f.Submit);
        if (f.Pointer is { } held)
            input.Pointer.SetRaw(held, new Vector2(f.X, f.Y));
    }
}
