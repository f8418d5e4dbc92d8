using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>A participant's identity, as the local profile and the networked player object both give it.</summary>
public interface IPlayer
{
    string UserID { get; }
    string Nickname { get; }
    NetworkTemplateId AgentTemplate { get; }
    string VelmarID { get; }
}
