namespace Velmora.DB;

/// <summary>Marks a public member of a row type that is not a column (loaded rows, caches, display names).</summary>
[AttributeUsage(AttributeTargets.Property, Inherited = false)]
public sealed class NotStoredAttribute : Attribute
{
}
