using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// Hides an object on a client while it lies outside the player's interest: the server then sends it no news, and
/// drawing it would show it frozen where it was last seen. It shows again once it is drawn from fresh state, with
/// everything it carries.
/// </summary>
public sealed class InterestVisibility : NetworkBehaviour
{
    readonly List<Renderer> _renderers = [];
    readonly List<Renderer> _hidden = [];
    bool _isHidden;

    /// <summary>Whether the object is hidden for being out of interest.</summary>
    public bool IsHidden => _isHidden;

    public override void Spawned()
    {
        _isHidden = false;
        _hidden.Clear();
        // Only a client's objects leave its interest: a server's frames would never hide one.
        SkipsRender = Runner!.IsServer;
    }

    public override void Render()
    {
        if (Object is not { } o)
            return;
        var hide = !o.IsInInterest;
        if (hide)
            // What it took up while hidden (a gun in its hand) hides with it.
            HideRenderers();
        else if (_isHidden)
        {
            foreach (var r in _hidden)
                if (r.IsAlive())
                    r.Enabled = true;
            _hidden.Clear();
        }
        _isHidden = hide;
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        if (_isHidden)
            foreach (var r in _hidden)
                if (r.IsAlive())
                    r.Enabled = true;
        _hidden.Clear();
        _isHidden = false;
    }

    void HideRenderers()
    {
        Entity.GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (var r in _renderers)
            if (r.Enabled)
            {
                r.Enabled = false;
                _hidden.Add(r);
            }
        _renderers.Clear();
    }
}
