using Engine;
using Engine.Physics;

namespace Game.Story;

/// <summary>A sign: the first time the player walks in, its text types into the console box and its unread marker goes.</summary>
public sealed class Signs : Component
{
    /// <summary>The sign's text.</summary>
    public string ToSay = "";

    /// <summary>Seconds the text stays in the console after it has been typed.</summary>
    public float WaitTime = 4f;

    /// <summary>The marker that shows the sign is unread; removed on the first reading.</summary>
    public SceneObject? Attention;

    /// <summary>Set once the sign has been read.</summary>
    public bool Used;

    protected override void OnZoneEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player") || Used)
            return;
        Command.Instance!.GoOut(ToSay, WaitTime);
        Destroy(Attention);
        Used = true;
    }
}
