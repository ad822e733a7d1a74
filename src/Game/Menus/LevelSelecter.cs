using System.Collections;
using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Rendering;
using Engine.Routines;

namespace Game.Menus;

/// <summary>
/// Drags the level selection's strip of pages sideways with the pointer and, on release, glides it to the
/// nearest of the first three page positions when it is within a page width of one, ending exactly there.
/// </summary>
public sealed class LevelSelecter : Component
{
    public int LevelPageCount;
    [Required]
    public Transform? Levels;
    public float FirstPos;
    public float LastPos;
    public float Border;
    public float NegBorder;
    public Camera? main;
    public float d;

    protected override void OnCreate()
    {
        var h = Device.ScreenWidth / 2;
        Border = h;
        NegBorder = LevelPageCount * -h;
        main = Camera.Main;
    }

    protected override void Update()
    {
        var w = Device.ScreenWidth;
        var h = w / 2;
        var pointer = Input.Pointer;
        var x = main!.WorldToScreenPoint(Levels!.Position).X;
        if (pointer.WentDown)
        {
            FirstPos = pointer.Position.X;
            StopAllRoutines();
            return;
        }
        if (pointer.Held)
        {
            LastPos = pointer.Position.X;
            var step = (pointer.Position.X - FirstPos) / w * 4f;
            d = step;
            // A screen x and a step in world units, compared as plain numbers.
            var next = x + step;
            if (next > NegBorder && next < Border)
                Levels.Position += Levels.Right * step;
            else if (next <= NegBorder)
                Levels.Position = new Vector3(WorldX(NegBorder), 0f, 0f);
            else
                Levels.Position = new Vector3(WorldX(Border), 0f, 0f);
            return;
        }
        if (!pointer.WentUp)
            return;
        FirstPos = 0f;
        float target;
        if (x > 0f && x <= 2 * h)
            target = h;
        else if (x > -2 * h && x <= 0f)
            target = -h;
        else if (x > -4 * h && x < -2 * h)
            target = -3 * h;
        else
            return;
        StartRoutine(Lerper(Levels.Position.X, WorldX(target)));
    }

    private float WorldX(float screenX) => main!.ScreenToWorldPoint(new Vector3(screenX, 0f, 0f)).X;

    private IEnumerator Lerper(float x, float e)
    {
        var l = 0f;
        if (x == e)
            yield break;
        while (true)
        {
            var p = x + (e - x) * Math.Clamp(l, 0f, 1f);
            l += 3f * Time.FrameDeltaTime;
            Levels!.Position = new Vector3(p, 0f, 0f);
            yield return WaitForEndOfFrame.Shared;
            if (l >= 1f)
            {
                // The last blend falls a little short of the page; the page must sit exactly centred.
                Levels.Position = new Vector3(e, 0f, 0f);
                yield break;
            }
        }
    }
}
