/*
 * Checks that hovering the agent button outlines the previewed agent, and that leaving the button
 * or the main menu removes the outline. After moving the pointer, each step runs two frames to let
 * the interface react. The preview's own flag is compared with the outline feature's record, so
 * the two cannot drift apart unnoticed.
 */
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Modules.Outline;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Framework;

public sealed class PlayerPreviewTests : IDisposable
{
    readonly HeadlessGame game = ShooterGame.Create();

    [Fact]
    public void Pointing_at_the_agent_button_outlines_the_shown_agent_until_the_pointer_leaves_or_the_menu_moves_on()
    {
        game.ToMenu();
        var preview = game.Host.Scenes.FindFirst<PlayerPreview>()!;
        var outline = preview.Entity.GetComponentInChildren<OutlineBehaviour>(includeInactive: true)!;
        Assert.False(preview.IsOutlined);

        game.Hover("AgentButton").RunFrames(2);
        Assert.True(preview.IsOutlined);
        // The shown model is what is outlined.
        Assert.True(OutlineFeature.HasObject(outline.Entity, outline.Settings));

        game.Hover("Play").RunFrames(2);
        Assert.False(preview.IsOutlined);
        Assert.False(OutlineFeature.HasObject(outline.Entity, outline.Settings));

        // Choosing an agent leaves the main menu: its outline goes with it.
        game.Hover("AgentButton").RunFrames(2).Click("AgentButton").RunFrames(2);
        // The pointer was not moved off the button, so the outline has to go without a pointer
        // exit.
        Assert.False(preview.IsOutlined);
    }

    public void Dispose()
    {
        game.Dispose();
        StaticState.ResetAll();
    }
}
