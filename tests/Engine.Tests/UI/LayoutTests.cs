/*
 * Checks the arithmetic that places UI on the screen: canvas scale, rectangles resolved from
 * anchors, and text wrapping. Most tests call one method on plain values without a scene. The
 * anchoring test loads a scene, changes the device's screen size and collects the draw items
 * again, which joins scale and rectangles. The expected values rest on a reference size of 1280 x
 * 720, with y growing downward.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// For 800 x 480 the ratios are 800 / 1280 = 0.625 and 480 / 720 = 0.6667. Match 0 takes the
    /// width's ratio, 1 the height's, and 0.5 gives sqrt(0.625 * 0.6667) = 0.6455.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(800, 480, 0f, 0.625f)]
    [InlineData(800, 480, 1f, 0.6666667f)]
    [InlineData(800, 480, 0.5f, 0.6454972f)] // geometric mean of the two ratios
    [InlineData(2560, 720, 0.5f, 1.4142135f)]
    public void Canvas_scale_follows_the_match_rule(int width, int height, float match, float expected)
    {
        var canvas = new Canvas { MatchWidthOrHeight = match };
        Assert.Equal(expected, canvas.ScaleFor(width, height), 4);
    }

    /// <summary>
    /// Size is added to the span between the anchors. Stretched across the parent, -20 gives 1280 -
    /// 20 = 1260, and the centred pivot splits the inset into 10 a side. With anchors and pivot at
    /// the far corner, x is 1280 - 16 - 100 = 1164.
    /// </summary>
    public static TheoryData<float[], float[]> RectCases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, size  ->  x, y, w, h inside a 1280 x 720 parent
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 50f], [540f, 335f, 200f, 50f] },
        { [0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f], [10f, 20f, 1260f, 680f] },
        { [1f, 1f, 1f, 1f, 1f, 1f, -16f, -16f, 100f, 40f], [1164f, 664f, 100f, 40f] },
        { [0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 8f, 0f, 60f], [0f, 8f, 1280f, 60f] },
    };

    [Theory]
    [MemberData(nameof(RectCases))]
    public void Rect_resolves_from_anchors_pivot_position_and_size(float[] p, float[] expected)
    {
        var rect = new UIRect
        {
            AnchorMin = new(p[0], p[1]), AnchorMax = new(p[2], p[3]), Pivot = new(p[4], p[5]),
            AnchoredPosition = new(p[6], p[7]), Size = new(p[8], p[9]),
        }.Resolve(new LayoutRect(0f, 0f, 1280f, 720f));
        Assert.Equal(new LayoutRect(expected[0], expected[1], expected[2], expected[3]), rect);
    }

    [Fact]
    public void Anchored_controls_keep_their_place_when_the_screen_changes_shape()
    {
        // A button pinned 16 units in from the bottom right, inside a panel that stretches with an inset of 10.
        using var scene = new UITestScene("""
            name: Layout
            objects:
              - name: UI
                components:
                  - Canvas: { MatchWidthOrHeight: 1 }
                children:
                  - name: Panel
                    components:
                      - UIRect: { AnchorMin: [0, 0], AnchorMax: [1, 1], Size: [-20, -20] }
                    children:
                      - name: Corner
                        components:
                          - UIRect: { AnchorMin: [1, 1], AnchorMax: [1, 1], Pivot: [1, 1], AnchoredPosition: [-16, -16], Size: [100, 40] }
                          - UIButton
            """);
        var canvas = scene.Get<Canvas>("UI");
        var items = new List<UIDrawItem>();

        // Collecting reads the new screen size without a step of the host. The list is reused and
        // must be cleared first, or Single would find the earlier items too; Corner is the only
        // object with something to draw. Scaling turns canvas units into pixels.
        LayoutRect CornerOnScreen(int w, int h)
        {
            scene.Runtime.Device.ScreenWidth = w;
            scene.Runtime.Device.ScreenHeight = h;
            items.Clear();
            canvas.CollectElements(items);
            return Assert.Single(items).Rect.Scaled(canvas.Scale);
        }

        // The insets add up: the right edge is 1280 - 10 - 16 = 1254, so x is 1154; the bottom
        // edge is 694, so y is 654.
        Assert.Equal(new LayoutRect(1154f, 654f, 100f, 40f), CornerOnScreen(1280, 720));
        // 1920 x 1080 by height: scale 1.5, the canvas is 1280 units wide; the corner stays 39 px from the edges.
        var wide = CornerOnScreen(1920, 1080);
        Assert.Equal(1920f - 39f, wide.Right, 3);
        Assert.Equal(1080f - 39f, wide.Bottom, 3);
        Assert.Equal(150f, wide.Width, 3);
        // 800 x 480 by height: the canvas becomes 1200 x 720 units and the corner follows the right edge.
        var small = CornerOnScreen(800, 480);
        // The same 26 units become 26 * 480 / 720 = 17.33 pixels at this height.
        Assert.Equal(800f - 26f * 480f / 720f, small.Right, 3);
        Assert.Equal(480f - 26f * 480f / 720f, small.Bottom, 3);
    }

    [Fact]
    public void Text_wraps_between_words_and_at_line_breaks()
    {
        var lines = new List<string>();
        // Every character is 10 units wide.
        TextWrap.Lines("the quick brown fox\njumps", 100f, s => s.Length * 10f, lines);
        // "the quick" takes 90 of the 100 units and "brown" would bring it to 150, so it moves
        // down. "jumps" starts a line because of the line break, not the width.
        Assert.Equal(["the quick", "brown fox", "jumps"], lines);

        // A word wider than the limit is kept whole on a line of its own. The list still holds the
        // earlier result here, so the call must also replace its contents.
        TextWrap.Lines("unbreakableword ok", 50f, s => s.Length * 10f, lines);
        Assert.Equal(["unbreakableword", "ok"], lines);
    }
}
