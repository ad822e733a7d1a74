using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Story;

/// <summary>How the story screens scatter their windows and pictures over a canvas.</summary>
internal static class StoryLayout
{
    /// <summary>
    /// A random value between <paramref name="from"/> and <paramref name="to"/> that prefers to lie more than
    /// <paramref name="distance"/> from the values drawn before: draws go on until the far-enough comparisons of
    /// all of them together reach the number of earlier values. Every value returned joins <paramref name="drawn"/>;
    /// with none drawn yet nothing is drawn and the value is 0.
    /// </summary>
    public static float Spread(RandomSource random, List<float> drawn, float from, float to, float distance)
    {
        var count = 0;
        var value = 0f;
        while (count < drawn.Count)
        {
            value = random.Range(from, to);
            foreach (var e in drawn)
                if (MathF.Abs(value - e) > distance)
                    count++;
        }
        drawn.Add(value);
        return value;
    }

    /// <summary>Puts an object made under a canvas at a point given from the canvas's centre, y up, in canvas units.</summary>
    public static void Place(SceneObject o, float x, float y)
    {
        o.Transform.LocalPosition = new Vector3(x, y, 0f);
        // The layout rectangle is what places a control: its y grows downwards.
        if (o.GetComponent<UIRect>() is { } rect)
            rect.AnchoredPosition = new Vector2(x, -y);
    }
}
