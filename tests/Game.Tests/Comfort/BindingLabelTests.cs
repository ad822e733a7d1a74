/*
 * Runs one scene for a single headless step to show how a label copes with a list that mixes an
 * unknown binding name with a known one.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.Comfort;

public sealed class BindingLabelTests
{
    [Fact]
    public void A_binding_name_the_settings_do_not_have_is_warned_of_and_left_out()
    {
        using var content = GameContent.WithScenes("""
            name: Sign
            objects:
              - name: Keys
                components:
                  - UIText: { Text: "old" }
                  - BindingLabel: { Bindings: [jmup, jump] }
            """).Write("settings/input.yaml", """
            controls: { Jump: button }
            bindings:
              jump: { control: Jump, keyboard: [Space], gamepad: [] }
            """);
        using var host = content.Start();
        host.Step();

        // The text "old" gives way to the key of jump alone, so jmup leaves neither its name nor a
        // gap behind.
        Assert.Equal("SPACE", host.Runtime.FindObject("Keys")!.GetComponent<UIText>()!.Text);
        var warning = Assert.Single(host.Runtime.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("'jmup'", warning.Message);
        Assert.Contains("Keys", warning.Message);
    }
}
