using System.Globalization;
using Engine.Hosting;
using Engine.UI;
using Game.Audio;
using Game.Story;

namespace Game.Tests.Story;

/// <summary>
/// A scene with a dialogue box of five lines (L1 to L5, faces 0, 2, 3, 4 and 5), the sounds it plays and,
/// on request, extra objects; run at 60 frames a second. Records every change the player would see.
/// </summary>
public sealed class DialogueBox : IDisposable
{
    private static readonly string Scene = "name: Story\nobjects:\n" + ScenePieces.GameState + ScenePieces.Audio("Dialoge", "Typing") + Objects;

    /// <summary>The box alone, to add to other test scenes.</summary>
    public const string Objects = """
          - name: Box
            components:
              - Canvas
              - DialogeManager:
                  text: "@Bubble/Text:UIText"
                  animator: "@Bubble/Face:AnimationStateMachine"
                  bubble: "@Bubble:AnimationStateMachine"
                  canvas: "@:Canvas"
                  dialoge:
                    - { Sentence: L1, EmotionIndex: 0 }
                    - { Sentence: L2, EmotionIndex: 2 }
                    - { Sentence: L3, EmotionIndex: 3 }
                    - { Sentence: L4, EmotionIndex: 4 }
                    - { Sentence: L5, EmotionIndex: 5 }
            children:
              - name: Bubble
                components: [AnimationStateMachine]
                children:
                  - name: Face
                    components: [AnimationStateMachine, UIImage]
                  - name: Text
                    components: [UIText, CanvasGroup]

        """;

    private readonly TempContent _content;
    private readonly List<string> _seen = new();
    private string _last = "";
    private float _origin;

    public DialogueBox(string extraObjects = "")
    {
        _content = GameContent.WithScenes(Scene + extraObjects)
            .Write("sounds/test.sfx", "Beep: sustain=0.05 decay=0.05\n")
            .Write("templates/flash.yaml", "name: Flash\n");
        Host = _content.Start();
        Host.FrameStep = 1f / 60f;
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public DialogeManager Manager => DialogeManager.Instance!;

    public UIText Text => Manager.text!;

    public bool Talking => Manager.bubble!.GetBool("IsTalking");

    public string Face => Manager.animator!.CurrentState ?? "";

    public float Alpha => Manager.cG!.Alpha;

    public static int Beeps => AudioManager.Instance!.GetSource("Dialoge")!.PlayCount;

    /// <summary>Starts counting time for <see cref="Seen"/> from now.</summary>
    public void StartClock()
    {
        _origin = Host.Runtime.Time.Time;
        _seen.Clear();
        _last = "";
        Record();
    }

    /// <summary>Runs frames for a number of seconds, noting every change of the box.</summary>
    public void Run(float seconds)
    {
        var end = Host.Runtime.Time.Time + seconds - 1e-4f;
        while (Host.Runtime.Time.Time < end)
        {
            Host.Step();
            Record();
        }
    }

    /// <summary>The changes seen since <see cref="StartClock"/>: "seconds: text, open or closed, canvas layer, face".</summary>
    public IReadOnlyList<string> Seen => _seen;

    /// <summary>Notes the box as it is now.</summary>
    public void Look() => Record();

    private void Record()
    {
        var state = $"{Text.Text}|{(Talking ? "open" : "closed")}|{Manager.canvas!.SortingLayer}|{Face}";
        if (state == _last)
            return;
        _last = state;
        var t = (Host.Runtime.Time.Time - _origin).ToString("0.00", CultureInfo.InvariantCulture);
        _seen.Add($"{t}: {state}");
    }

    public void Dispose()
    {
        Host.Dispose();
        _content.Dispose();
    }
}
