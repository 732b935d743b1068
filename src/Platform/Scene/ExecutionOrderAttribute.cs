namespace Keykeepers.Platform.Scene;

/// <summary>
/// Priority of a component class in every engine moment: lower runs first. Within one priority,
/// components run in order of creation. Classes without the attribute run at 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
