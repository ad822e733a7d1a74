namespace Engine.Data;

/// <summary>An object tree kept in a template file, copied at run time and by scenes and levels.</summary>
public sealed class Template
{
    private ObjectDef? _root;
    private readonly Func<Template, ObjectDef>? _reader;

    internal Template(string path, Func<Template, ObjectDef> reader)
    {
        Path = path;
        _reader = reader;
    }

    /// <summary>Makes a template from a ready description (tests, code-built templates).</summary>
    public Template(string path, ObjectDef root)
    {
        Path = path;
        _root = root;
    }

    /// <summary>The template's path under the content folder, without extension.</summary>
    public string Path { get; }

    internal bool Reading { get; set; }

    private bool _checked;

    /// <summary>Fails (once per template) when the template leaves a required field unset; a scene's instance may still set it.</summary>
    internal void CheckRequired()
    {
        if (_checked)
            return;
        RequiredFields.Check(Root, null);
        _checked = true;
    }

    /// <summary>The template's root object, read from its file on first use.</summary>
    public ObjectDef Root
    {
        get
        {
            if (_root is null)
            {
                if (Reading)
                    throw new SceneDataException(Path, null, null, "the template contains an instance of itself");
                Reading = true;
                try
                {
                    _root = _reader!(this);
                }
                finally
                {
                    Reading = false;
                }
            }
            return _root;
        }
    }

    /// <summary>The template's path.</summary>
    public override string ToString() => Path;
}
