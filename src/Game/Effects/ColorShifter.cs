using System.Collections;
using Engine;
using Engine.Routines;
using Engine.UI;

namespace Game.Effects;

/// <summary>Runs the text on its object once through seven colour phases of about a second each (red, blue, red, green, blue, red, blue).</summary>
public sealed class ColorShifter : Component
{
    private static readonly WaitForEndOfFrame endOfFrame = new();

    protected override void OnStart() => StartRoutine(Color());

    // Channels go up to 255 on a scale whose full intensity is 1: a rising phase is at full from its second
    // frame, a falling one until its very end. The text keeps the last colour written.
    private IEnumerator Color()
    {
        var text = GetComponent<UIText>()!;
        for (var phase = 1; phase <= 7; phase++)
        {
            var l = 0f;
            while (l <= 1f)
            {
                text.Color = PhaseColour(phase, l);
                l += Time.FrameDeltaTime;
                yield return endOfFrame;
            }
        }
    }

    private static Engine.Color PhaseColour(int phase, float l)
    {
        var up = 255f * l;
        var down = 255f * (1f - l);
        return phase switch
        {
            1 => new Engine.Color(up, 0f, 0f),
            2 => new Engine.Color(0f, 0f, up),
            3 => new Engine.Color(down, 0f, 0f),
            4 => new Engine.Color(0f, up, 0f),
            5 => new Engine.Color(0f, 0f, down),
            6 => new Engine.Color(up, 0f, 0f),
            _ => new Engine.Color(0f, 0f, down),
        };
    }
}
