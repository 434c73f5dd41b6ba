namespace Velmora.DB;

/// <summary>
/// Marks the auto-increment primary key of a row type: left out of inserts, set from the new row id
/// afterwards, and used as the WHERE of updates and deletes.
/// </summary>
[AttributeUsage(AttributeTargets.Property, Inherited = false)]
public sealed class AutoIncrementKeyAttribute : Attribute
{
}
