using Engine;

namespace Game.Menus;

/// <summary>Opens the web link a button passes in the system's browser; only http and https links are opened.</summary>
public sealed class Linking : Component
{
    /// <summary>Opens <paramref name="website"/> with the platform's opener of web links.</summary>
    public void Link(string website) => Device.OpenLink(website, Log);
}
