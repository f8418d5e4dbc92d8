using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>The networked avatar a player drives. Only its identity lives here; its movement and weapons build on it.</summary>
public partial class Agent : NetworkBehaviour
{
    [Networked]
    public partial NetworkObject? Owner { get; set; }
}
