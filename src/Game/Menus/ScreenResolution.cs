using Engine;

namespace Game.Menus;

/// <summary>The game's screen resolution choices: 1 is 800 x 480, 2 is 1280 x 720, 3 is 1920 x 1080, each full screen.</summary>
public static class ScreenResolution
{
    /// <summary>Asks the device for a choice's resolution, full screen; any other value asks nothing and gives false.</summary>
    public static bool Apply(Device device, int choice)
    {
        var (width, height) = choice switch
        {
            1 => (800, 480),
            2 => (1280, 720),
            3 => (1920, 1080),
            _ => (0, 0),
        };
        if (width == 0)
            return false;
        device.SetResolution(width, height, fullScreen: true);
        return true;
    }
}
