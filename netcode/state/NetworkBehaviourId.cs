namespace Tellimo.Netcode;

/// <summary>
/// A behaviour's identity in one session: its object's id and its place on the object. A pooled instance spawned
/// again gets a new object id, so an id kept from before finds nothing.
/// </summary>
public readonly record struct NetworkBehaviourId(NetworkId Object, int Behaviour)
{
    public bool IsValid => Object.IsValid;

    public override string ToString() => $"[Behaviour:{Object.Raw}.{Behaviour}]";
}
