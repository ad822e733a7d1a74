namespace Engine.Data;

/// <summary>A reader of one kind of scene file (YAML scenes, Tiled maps).</summary>
internal interface ISceneFormat
{
    /// <summary>The file extension it reads, with the dot.</summary>
    string Extension { get; }

    /// <summary>Reads and checks a scene file; throws <see cref="SceneDataException"/> on errors.</summary>
    SceneDefinition Read(Runtime runtime, string path);
}
