using System.Text;
using Engine;
using Engine.Data;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>Fragment shaders of content/shaders/NAME.fs, compiled once each over raylib's default vertex shader.</summary>
public sealed class ShaderLibrary : IDisposable
{
    private readonly ContentFolder _content;
    private readonly Log _log;
    private readonly Dictionary<string, Shader?> _shaders = new(StringComparer.Ordinal);

    /// <summary>Makes a library over a content folder; failures go to the log once per shader.</summary>
    public ShaderLibrary(ContentFolder content, Log log)
    {
        _content = content;
        _log = log;
    }

    /// <summary>The compiled shader of a name, or null when it is missing or does not compile (logged once).</summary>
    public Shader? Get(string name)
    {
        if (_shaders.TryGetValue(name, out var shader))
            return shader;
        shader = Load(name);
        _shaders[name] = shader;
        return shader;
    }

    private unsafe Shader? Load(string name)
    {
        var path = "shaders/" + name + ".fs";
        if (!_content.Exists(path))
        {
            _log.Error("Shader not found: content/" + path);
            return null;
        }
        var code = Encoding.UTF8.GetBytes(_content.ReadAllText(path) + "\0");
        Shader shader;
        fixed (byte* fs = code)
            shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            _log.Error("Shader did not compile: content/" + path);
            return null;
        }
        return shader;
    }

    /// <summary>Frees the compiled shaders.</summary>
    public void Dispose()
    {
        foreach (var s in _shaders.Values)
            if (s is { } shader)
                Raylib.UnloadShader(shader);
        _shaders.Clear();
    }
}
