using Engine.Data;
using Engine.Rendering.PixelArt;

namespace Engine.Rendering;

/// <summary>
/// The asset loaders of rendering. A <see cref="Sprite"/> is named by the path of a pixel-art file under
/// content/ without ".yaml" ("art/player"); a file holding several sprites is chosen into with '#'
/// ("art/player#run"); without '#' such a file gives the sprite named like the file, and it is an error if
/// there is none. A <see cref="Material"/> is named by its file's path ("materials/glitch").
/// </summary>
internal static class RenderingAssets
{
    /// <summary>Registers the sprite and material loaders in a runtime's asset store.</summary>
    public static void Register(Runtime runtime)
    {
        var files = new Dictionary<string, IReadOnlyList<PixelSprite>>(StringComparer.Ordinal);
        runtime.Assets.Register(path => LoadSprite(runtime.Content, files, path));
        runtime.Assets.Register(path => LoadMaterial(runtime.Content, path));
    }

    /// <summary>Loads a sprite by asset path; throws <see cref="SceneDataException"/> naming the file when it is missing or broken.</summary>
    public static Sprite LoadSprite(ContentFolder content, Dictionary<string, IReadOnlyList<PixelSprite>> parsedFiles, string path)
    {
        var name = AssetName.Parse(path);
        var filePath = name.File;
        var wanted = name.Entry;
        var file = content.Resolve(filePath, ".yaml")
            ?? throw new SceneDataException(filePath + ".yaml", null, null, $"sprite '{path}' not found in the content folder");
        if (!parsedFiles.TryGetValue(file, out var sprites))
        {
            try
            {
                sprites = PixelArtParser.Parse(content.ReadAllText(file), file);
            }
            catch (PixelArtFormatException e)
            {
                throw new SceneDataException(file, null, null, e.SpriteName is null ? e.Problem : $"sprite '{e.SpriteName}': {e.Problem}", e.LineNumber, e);
            }
            parsedFiles[file] = sprites;
        }
        PixelSprite? chosen = null;
        if (wanted is null && sprites.Count == 1)
            chosen = sprites[0];
        else
        {
            var entry = wanted ?? name.FileName;
            foreach (var s in sprites)
                if (s.Name == entry)
                    chosen = s;
            if (chosen is null)
            {
                var names = string.Join(", ", sprites.Select(s => s.Name));
                throw new SceneDataException(file, null, null, wanted is null
                    ? $"holds several sprites ({names}); name one as '{filePath}#NAME'"
                    : $"has no sprite '{wanted}'; it holds {names}");
            }
        }
        return Sprite.FromPixelSprite(chosen, path);
    }

    /// <summary>Loads a material by asset path; throws <see cref="SceneDataException"/> naming the file and key at fault.</summary>
    public static Material LoadMaterial(ContentFolder content, string path)
    {
        var file = content.Resolve(path, ".yaml")
            ?? throw new SceneDataException(path + ".yaml", null, null, $"material '{path}' not found in the content folder");
        return ParseMaterial(content.ReadAllText(file), path, file);
    }

    /// <summary>Reads material text (see <see cref="Material"/> for its form).</summary>
    public static Material ParseMaterial(string text, string name, string file)
    {
        var fields = SettingsFile.Parse<MaterialFields>(text, file);
        var material = new Material(name) { Unlit = fields.unlit };
        if (fields.shader is not null)
            material.Shader = fields.shader;
        foreach (var (property, value) in fields.floats)
            material.SetFloat(property, value);
        return material;
    }

#pragma warning disable CS0649 // set by the value reader
    // A material file's fields, named as the file writes them.
    private sealed class MaterialFields
    {
        public string? shader;
        public bool unlit;
        public OrderedDictionary<string, float> floats = new();
    }
#pragma warning restore CS0649
}
