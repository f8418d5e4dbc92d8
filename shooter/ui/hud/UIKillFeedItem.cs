using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>One feed row: killer, cause icon, head-shot mark and victim; or one coloured line for other records.</summary>
public sealed class UIKillFeedItem : Component
{
    public Label? Killer;
    public Label? Victim;
    public HudIcon? DeathCauseIcon;
    public Entity? Headshot;
    public Image? KillerBackground;
    public Image? VictimBackground;
    public Color LocalPlayerBg = new(0.2f, 0.55f, 1f, 0.85f);
    public Color EnemyPlayerBg = new(0.08f, 0.1f, 0.16f, 0.72f);
    public Color JoinedLeftColor = new(0.75f, 0.8f, 0.9f);
    public Color EliminatedColor = new(1f, 0.45f, 0.35f);

    /// <summary>The victim's backing is a name box for kills and the whole row for one-line records.</summary>
    public float NameWidth = 150;
    public float LineWidth = 410;

    /// <summary>Room beside a line's text inside its backing, both sides together.</summary>
    public float LinePadding = 24;

    public float VisibilityTime { get; set; }
    public RectTransform Rect => (RectTransform)Transform;

    public void SetData(IFeedData data)
    {
        VisibilityTime = 0;
        switch (data)
        {
            case KillFeedData kill:
                var named = !string.IsNullOrEmpty(kill.Killer);
                // Without a killer the victim's name takes the killer's slot, so the row still reads "name [cause]".
                Killer.SetText(named ? kill.Killer : kill.Victim);
                if (Killer is not null)
                    Killer.Color = Color.White;
                if (KillerBackground is not null)
                    KillerBackground.Color = (named ? kill.KillerIsLocal : kill.VictimIsLocal) ? LocalPlayerBg : EnemyPlayerBg;
                Killer.SetShown(true);
                KillerBackground.SetShown(true);
                Victim.SetShown(named);
                VictimBackground.SetShown(named);
                if (VictimBackground is not null)
                    VictimBackground.RectTransform.SizeDelta = VictimBackground.RectTransform.SizeDelta with { X = NameWidth };
                if (named)
                {
                    Victim.SetText(kill.Victim);
                    if (Victim is not null)
                        Victim.Color = Color.White;
                    if (VictimBackground is not null)
                        VictimBackground.Color = kill.VictimIsLocal ? LocalPlayerBg : EnemyPlayerBg;
                }
                Headshot.SetShown(kill.IsHeadshot);
                DeathCauseIcon.SetShown(true);
                if (DeathCauseIcon is not null)
                    DeathCauseIcon.Glyph = HudIcon.For(kill.DamageType);
                break;
            case JoinedLeftFeedData joined:
                Line(joined.Nickname + (joined.Joined ? " joined the game" : " left the game"), JoinedLeftColor);
                break;
            case EliminationFeedData eliminated:
                Line(eliminated.Nickname + " eliminated", EliminatedColor);
                break;
            case AnnouncementFeedData announcement:
                Line(announcement.Announcement, announcement.Color);
                break;
        }
    }

    void Line(string text, Color color)
    {
        Headshot.SetShown(false);
        Killer.SetShown(false);
        KillerBackground.SetShown(false);
        DeathCauseIcon.SetShown(false);
        // The victim's background was hidden by a killer-less kill: a line shows on its own backing.
        Victim.SetShown(true);
        VictimBackground.SetShown(true);
        Victim.SetText(text);
        if (Victim is not null)
            Victim.Color = color;
        if (VictimBackground is not null)
        {
            VictimBackground.Color = EnemyPlayerBg;
            // The backing hugs the text from the screen edge, so a short line leaves the middle of the screen free.
            var width = Victim is null ? LineWidth : Math.Min(LineWidth, Victim.PreferredWidth + LinePadding);
            VictimBackground.RectTransform.SizeDelta = VictimBackground.RectTransform.SizeDelta with { X = width };
        }
    }
}
