namespace Tellimo.Engine;

/// <summary>
/// Orders a component type's callbacks against other types: lower runs first; equal orders run in the order the
/// components were enabled. The default is 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
