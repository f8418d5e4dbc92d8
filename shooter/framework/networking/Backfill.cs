namespace Tellimo.Shooter.Framework;

/// <summary>The backfill switch of a running match: the match rules turn it off once the match may take no one else.</summary>
public sealed class Backfill : SceneService
{
    public bool BackfillEnabled { get; set; }

    /// <summary>Seconds a joining player may take; read by nothing yet.</summary>
    public float PlayerJoiningExpiration = 20;

    protected override void OnInitialize() => Context.Backfill = this;

    public void PlayerJoined(Player player) { }

    public void PlayerLeft(Player player) { }
}
