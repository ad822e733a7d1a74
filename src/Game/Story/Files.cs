using Engine;
using Engine.Data;
using Engine.UI;

namespace Game.Story;

/// <summary>Scatters a random handful of command-window and file pictures over a canvas when the scene starts.</summary>
public sealed class Files : Component
{
    private const float Spread = 40f;

    /// <summary>A file picture.</summary>
    [Required]
    public Template? File;

    /// <summary>A command-window picture.</summary>
    [Required]
    public Template? CommandBlock;

    /// <summary>The canvas whose transform parents the pictures.</summary>
    [Required]
    public Canvas? ParentCanvas;

    /// <summary>Every value the spreading draw has returned.</summary>
    [NotSceneData]
    public List<float> randoms = new();

    protected override void OnCreate()
    {
        var files = Random.Range(1, 2);
        var blocks = Random.Range(1, 3);
        for (var i = 0; i < blocks + 1; i++)
            Scatter(CommandBlock!, -556f, 556f, -226f, 226f);
        for (var i = 0; i < files + 1; i++)
            Scatter(File!, -556f, 556f, -226f, 226f);
        Invoke(nameof(Vanish), 10f);
    }

    // The pictures are the canvas's children and stay.
    private void Vanish() => Destroy(SceneObject);

    private void Scatter(Template picture, float xFrom, float xTo, float yFrom, float yTo)
    {
        var x = Randomizer(xFrom, xTo);
        var y = Randomizer(yFrom, yTo);
        var o = Runtime.Instantiate(picture, ParentCanvas!.Transform);
        StoryLayout.Place(o, x, y);
    }

    private float Randomizer(float In, float Out) => StoryLayout.Spread(Random, randoms, In, Out, Spread);
}
