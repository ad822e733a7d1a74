/*
 * Checks the rules of VirtualInput, which gathers raw values and publishes them once a frame.
 * Setters store a value either for the device, when no source is named, or for a named source such
 * as an on-screen stick. Read then combines the sources of each control and works out what went
 * down or up since the previous Read. Values stay set from frame to frame until they are changed
 * or their source is released.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

public class VirtualInputTests
{
    [Fact]
    public void ButtonWentDownAndUpHoldForExactlyOneFrame()
    {
        var input = new VirtualInput();
        var seen = new List<(bool Down, bool Held, bool Up)>();
        foreach (var held in new[] { false, true, true, false, false })
        {
            input.SetButton("Jump", held);
            input.Read();
            seen.Add((input.GetButtonDown("Jump"), input.GetButton("Jump"), input.GetButtonUp("Jump")));
        }
        // Down is true only in the second frame, where held turns from false to true, and Up only
        // in the fourth, where it turns back.
        Assert.Equal(new[] { (false, false, false), (true, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);
    }

    [Fact]
    public void RawValuesReachTheGameOnlyAtRead()
    {
        var input = new VirtualInput();
        input.SetAxis("Horizontal", 1f);
        input.SetButton("Escape", true);
        input.Pointer.SetRaw(true, new Vector2(10, 20));
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.False(input.EscapeDown);
        Assert.False(input.Pointer.Held);

        input.Read();
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        Assert.True(input.EscapeDown);
        Assert.True(input.Pointer.WentDown);
        Assert.Equal(new Vector2(10, 20), input.Pointer.Position);
    }

    /// <summary>
    /// Strongest means furthest from zero, with the sign kept: of 0.3, -0.7 and 0.6 the axis reads
    /// -0.7. The contributions are not summed, and 3 is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, -0.25f, 0.5f)]
    [InlineData(-1f, 0.5f, 0f, -1f)]
    [InlineData(0.3f, -0.7f, 0.6f, -0.7f)]
    [InlineData(0.5f, -0.5f, 0f, 0.5f)] // a tie keeps the device value
    [InlineData(0f, 3f, 0f, 1f)] // clamped
    public void AnAxisReadsItsStrongestContribution(float device, float stick, float other, float expected)
    {
        var input = new VirtualInput();
        input.SetAxis("Horizontal", device);
        input.SetAxis("Horizontal", stick, "stick");
        input.SetAxis("Horizontal", other, "other");
        input.Read();
        Assert.Equal(expected, input.GetAxis("Horizontal"), 5);
        // The raw axis is the device's share alone, whatever the named sources say.
        Assert.Equal(device, input.GetRawAxis("Horizontal"));
    }

    [Fact]
    public void AButtonStaysHeldWhileAnySourceHoldsIt()
    {
        var input = new VirtualInput();
        input.SetButton("Jump", true);
        input.SetButton("Jump", true, "onscreen");
        input.Read();
        Assert.True(input.GetButtonDown("Jump"));

        input.SetButton("Jump", false);
        input.Read();
        Assert.True(input.GetButton("Jump"));
        // The device let go but the on-screen source still holds, so there is no release yet; only
        // the raw button, which leaves named sources out, reads false.
        Assert.False(input.GetButtonUp("Jump"));
        Assert.False(input.GetRawButton("Jump"));

        // With the last holder gone, the next Read reports the release.
        input.ReleaseSource("onscreen");
        input.Read();
        Assert.True(input.GetButtonUp("Jump"));
    }

    [Fact]
    public void ReleasingASourceLeavesOtherSourcesAndTheDeviceAlone()
    {
        var input = new VirtualInput();
        input.SetAxis("Horizontal", 0.4f);
        input.SetAxis("Horizontal", -0.9f, "stick");
        input.SetAxis("Fire", 1f, "fireButton");
        input.Read();
        Assert.Equal(-0.9f, input.GetAxis("Horizontal"));

        // Without the stick's -0.9 the device's 0.4, never set again, is the strongest left. Fire
        // keeps its value because it came from a source of another name.
        input.ReleaseSource("stick");
        input.Read();
        Assert.Equal(0.4f, input.GetAxis("Horizontal"));
        Assert.Equal(1f, input.GetAxis("Fire"));
    }
}
