/*
 * Opens each screen that PanelShowcase lists by its name and runs it for a second without errors,
 * then checks that an unlisted name is refused.
 */
namespace Fennel.Game.Tests.UI;

public class PanelShowcaseTests
{
    /// <summary>
    /// The rows come from the showcase's own list, so a screen added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Names => new(PanelShowcase.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_screen_opens_directly_without_errors(string name)
    {
        using var h = UiTestKit.Boot();
        Assert.True(PanelShowcase.CanOpen(name));
        Assert.True(PanelShowcase.Open(name));
        h.StepSeconds(1f);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void An_unknown_name_is_refused_with_a_warning()
    {
        using var h = UiTestKit.Boot();
        Assert.False(PanelShowcase.CanOpen("NoSuchPanel"));
        Assert.False(PanelShowcase.Open("NoSuchPanel"));
        Assert.Contains(h.Warnings, w => w.Message.StartsWith("[Showcase] unknown screen NoSuchPanel"));
    }
}
