namespace Carrom.Engine;

/// <summary>
/// Marks a per-frame hook (Update, LateUpdate, OnGui) that only calls a virtual method of the same
/// class, so the engine's update passes visit a component of a derived kind only when that kind
/// overrides <see cref="Method"/>. The virtual must be declared (not overridden) by the class that
/// carries the attribute.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class ForwardsToAttribute(string method) : Attribute
{
    public string Method { get; } = method;
}
