using System.Collections;
using Engine;
using Engine.Routines;

namespace Game.Player;

/// <summary>
/// Smooths the virtual axis "Horizontal" into <see cref="XInput"/>, ramping up from 0 when the player starts
/// to steer and down to 0 when they let go, and latches the "Jump" button for the frame it went down.
/// </summary>
public sealed class InputHandler : Component
{
    private static readonly PerRuntime<float> SmoothedInput = new();
    private static readonly PerRuntime<bool> JumpLatch = new();

    /// <summary>The smoothed horizontal input, -1 to 1; kept across scene loads.</summary>
    public static float XInput { get => SmoothedInput.Value; set => SmoothedInput.Value = value; }

    /// <summary>True from the frame update in which "Jump" went down until the next frame update.</summary>
    public static bool JumpKey { get => JumpLatch.Value; set => JumpLatch.Value = value; }

    private float RawInput;
    private float ExRawInput;

    protected override void OnCreate()
    {
        // XInput outlives the scene, but a release during the death freeze never ramped it down: the new
        // scene starts with the axis at rest, so let go of the old value as a release would, instead of
        // running the character on its own after the reload.
        if (XInput != 0f)
            StartRoutine(StopLerper(XInput));
    }

    protected override void Update()
    {
        ExRawInput = RawInput;
        RawInput = Input.GetAxis("Horizontal");
        if (RawInput != ExRawInput)
        {
            StopAllRoutines();
            if (RawInput == 0f)
            {
                StartRoutine(StopLerper(XInput));
            }
            else
            {
                XInput = 0f;
                StartRoutine(Lerper());
            }
        }
        JumpKey = Input.GetButtonDown("Jump");
    }

    private IEnumerator Lerper()
    {
        var l = 0f;
        while (true)
        {
            if (l > 1f)
            {
                XInput = RawInput;
                yield break;
            }
            XInput = Lerp(0f, RawInput, l);
            l += Time.FrameDeltaTime * 5f;
            yield return WaitForEndOfFrame.Shared;
        }
    }

    private IEnumerator StopLerper(float exInput)
    {
        var l = 0f;
        while (true)
        {
            if (l > 1f)
            {
                XInput = RawInput;
                yield break;
            }
            XInput = Lerp(exInput, 0f, l);
            l += Time.FrameDeltaTime * 7f;
            yield return WaitForEndOfFrame.Shared;
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
