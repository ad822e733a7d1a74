namespace Engine.Data;

/// <summary>
/// A record or component that checks its own scene-data values as they are loaded, beyond what their types
/// say (a range, a name that must exist). A record is checked as soon as it is made, before references are
/// set; a component once its whole tree is built and its references resolved, before its OnCreate.
/// </summary>
internal interface IDataCheck
{
    /// <summary>Throws <see cref="DataCheck.Fail"/>'s exception when a value is wrong.</summary>
    void Check(DataCheck check);
}
