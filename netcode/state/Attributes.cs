namespace Tellimo.Netcode;

/// <summary>Marks a partial property whose value lives in the behaviour's state words.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class NetworkedAttribute : Attribute;

/// <summary>Number of elements of a networked array.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class CapacityAttribute(int length) : Attribute
{
    public int Length { get; } = length;
}

/// <summary>Names a method called in the render pass after the property's words changed.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class OnChangedRenderAttribute(string method) : Attribute
{
    public string Method { get; } = method;
}

/// <summary>Order of a behaviour's tick against every other behaviour of the runner: lower runs first. Inherited.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionPriorityAttribute(int priority) : Attribute
{
    public int Priority { get; } = priority;
}

/// <summary>Who may call a remote procedure.</summary>
public enum RpcSources
{
    InputAuthority = 1,
    StateAuthority = 2,

    /// <summary>Any peer without state authority, such as a client's own game logic on a server object.</summary>
    Proxies = 3,
}

/// <summary>Where a remote procedure runs.</summary>
public enum RpcTargets
{
    StateAuthority = 1,

    /// <summary>Every peer, the caller included (it runs there once, at the call).</summary>
    All = 2,

    /// <summary>Every peer without state authority; not the caller.</summary>
    Proxies = 3,
}

/// <summary>
/// Marks a partial method as a reliable remote call. Its body is the method <c>On</c> + its name, with the same
/// parameters; a last parameter of type <see cref="RpcInfo"/> receives the caller.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RpcAttribute(RpcSources source = RpcSources.InputAuthority, RpcTargets target = RpcTargets.StateAuthority) : Attribute
{
    public RpcSources Source { get; } = source;
    public RpcTargets Target { get; } = target;
}
