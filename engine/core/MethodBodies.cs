using System.Reflection;

namespace Tellimo.Engine;

/// <summary>What a method's compiled body says about it, for callers that skip calls which would do nothing.</summary>
public static class MethodBodies
{
    /// <summary>Whether the body only returns: an empty method compiles to a lone return instruction.</summary>
    public static bool ReturnsAtOnce(MethodInfo method) => method.GetMethodBody()?.GetILAsByteArray() is [0x2A];
}
