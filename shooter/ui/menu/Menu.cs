using System.Collections;
using Tellimo.Engine;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>The menu scene's root: it starts itself and, once active, tells the player why the last session ended.</summary>
public sealed class Menu : Scene
{
    public Menu() => SelfInitialize = true;

    protected override IEnumerator OnActivate()
    {
        var inner = base.OnActivate();
        while (inner.MoveNext())
            yield return inner.Current;
        if (Context.UI?.Get<UIMainMenuView>() is { } main)
            Context.UI.Open(main);
        if (ApplicationSettings.IsQuickPlay && Context.UI?.Get<UIMultiplayerView>() is { } multiplayer)
        {
            Context.UI.Open(multiplayer);
            // Without local rooms, opening the view has started quick play already.
            if (Global.Settings?.SimulateLocalRoom != false)
                multiplayer.StartQuickPlay();
        }
    }

    protected override void OnTick()
    {
        base.OnTick();
        if (Global.Networking is { } n && n.IsAlive() && n.ErrorStatus.Length > 0 && Context.UI?.Get<UIErrorDialog>() is { } dialog)
        {
            var message = n.ErrorStatus == Networking.STATUS_SERVER_CLOSED ? "Server was closed." : n.ErrorStatus;
            n.ClearErrorStatus();
            dialog.Show("Connection Issue", message);
        }
    }
}

/// <summary>The match scene's root.</summary>
public sealed class Gameplay : Scene { }
