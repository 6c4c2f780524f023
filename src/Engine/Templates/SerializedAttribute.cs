namespace Engine.Templates;

/// <summary>Marks a non-public field that content descriptions may set, as they set public fields.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class SerializedAttribute : Attribute
{
}
