namespace Velmora.Quotations;

/// <summary>One priced item of a quote; read-only once built.</summary>
public sealed class Concept
{
    public Concept(string id, string name, float unitPrice, string? description)
    {
        Id = id;
        Name = name;
        UnitPrice = unitPrice;
        Description = description ?? "";
    }

    public string Id { get; }

    public string Name { get; }

    /// <summary>Never null: a missing description is the empty string.</summary>
    public string Description { get; }

    /// <summary>0 or less means the concept has no price.</summary>
    public float UnitPrice { get; }

    public bool HasDescription => !string.IsNullOrWhiteSpace(Description);

    public bool HasUnitPrice => UnitPrice > 0f;
}
