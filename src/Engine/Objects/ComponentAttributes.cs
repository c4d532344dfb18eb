namespace Zemba.Engine;

/// <summary>Adding the component first adds each of these component types that its object lacks.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute(Type required) : Attribute
{
    public Type Required { get; } = required;
}

/// <summary>The type's public members are offered to the game's Lua scripts.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface | AttributeTargets.Enum, Inherited = false)]
public sealed class LuaCallableAttribute : Attribute;

/// <summary>The member stays hidden from the game's Lua scripts although its type is offered.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method)]
public sealed class HideFromLuaAttribute : Attribute;
