using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Login.UI;

/// <summary>
/// The harness's two lists: one entry per live tournament and per active game, each made from its entry template
/// (a builder that makes the entry under a parent). The first button inside an entry raises the selection; the
/// first label inside that button shows the name.
/// </summary>
public sealed class GameSessionUIController(
    Entity? tournamentsParent,
    Entity? gamesParent,
    Func<Entity, TournamentData, Entity>? tournamentTemplate,
    Func<Entity, GameData, Entity>? gameTemplate
)
{
    public event Action<TournamentData>? TournamentSelected;
    public event Action<GameData>? GameSelected;

    public void RebuildTournaments(IReadOnlyList<TournamentData> tournaments)
    {
        Clear(tournamentsParent);
        if (tournamentsParent is null || tournamentTemplate is null)
            return;
        foreach (var t in tournaments)
        {
            if (string.IsNullOrEmpty(t.id))
                continue;
            var entry = tournamentTemplate(tournamentsParent, t);
            Bind(entry, "LIVE: " + t.name, () => TournamentSelected?.Invoke(t));
        }
    }

    public void RebuildGames(IReadOnlyList<GameData> games)
    {
        Clear(gamesParent);
        if (gamesParent is null || gameTemplate is null)
            return;
        foreach (var g in games)
        {
            if (string.IsNullOrEmpty(g.id))
                continue;
            var entry = gameTemplate(gamesParent, g);
            Bind(entry, g.name ?? "", () => GameSelected?.Invoke(g));
        }
    }

    static void Bind(Entity entry, string caption, Action click)
    {
        if (entry.GetComponentInChildren<Button>(includeInactive: true) is not { } button)
            return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(click);
        if (button.Entity.GetComponentInChildren<Label>(includeInactive: true) is { } label)
            label.Text = caption;
    }

    static void Clear(Entity? parent)
    {
        if (parent is null)
            return;
        var t = parent.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--)
            t.GetChild(i).Entity.DestroyImmediate();
    }
}
