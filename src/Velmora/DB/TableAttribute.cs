namespace Velmora.DB;

/// <summary>Names the table a row type is stored in.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TableAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
