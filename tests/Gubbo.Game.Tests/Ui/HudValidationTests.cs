/*
 * Checks that the scene loader refuses a HUD or plot panel whose parts do not fit the story code.
 * One scene text holds several faults, and a single Check must report them all.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Hud;

public class HudValidationTests
{
    /// <summary>
    /// The faults are a list with one mission line under its title, an "On" button without a
    /// TitleText child, a second label "Extra" beside PlotText, and a Continue button placed
    /// outside Plot. References starting with "./" are relative to the object that holds the
    /// component.
    /// </summary>
    private const string Broken = """
        objects:
          - name: Managers
            components:
              - type: GameManager
                plotFade: Plot
                plotText: Plot/Lines/PlotText
                plotContinueBrn: Continue
          - name: Plot
            components: [ { type: Button } ]
            children:
              - name: Lines
                children:
                  - { name: PlotText, components: [ { type: Label } ] }
                  - { name: Extra, components: [ { type: Label } ] }
          - name: Continue
            components: [ { type: Button } ]
          - name: HUD
            components:
              - type: GamePlayPanel
                messionListOn: ./On
                messionListT: ./List
            children:
              - { name: On, components: [ { type: Button } ] }
              - name: List
                components: [ { type: RectTransform } ]
                children:
                  - { name: Title, components: [ { type: Label } ] }
                  - { name: Line1, components: [ { type: Label } ] }
        """;

    [Fact]
    public void A_hud_or_plot_panel_the_story_cannot_use_is_refused_at_load()
    {
        using var t = new GameTestHost();
        var file = Path.Combine(t.ConfigDir, "Broken.yaml");
        File.WriteAllText(file, Broken);
        var errors = new SceneFileLoader(typeof(GameManager).Assembly).Check(t.Host, file);
        // The errors are joined into one text, so their order does not matter.
        var text = string.Join("\n", errors.Select(e => e.ToString()));
        Assert.Contains("at least 6 mission lines", text);
        Assert.Contains("TitleText", text);
        Assert.Contains("only child", text);
        Assert.Contains("plotContinueBrn must lie inside plotFade", text);
    }
}
