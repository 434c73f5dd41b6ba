namespace Velmora.Quotations;

/// <summary>The built-in concept catalogue that the concept modal offers.</summary>
public static class ConceptSeed
{
    // Concepts are read-only, so one array serves every caller; each caller gets a list of its own.
    private static readonly Concept[] seedConcepts =
    [
        new("concept-001", "Balloon Garland Installation", 320f, "Full-service setup with custom colors."),
        new("concept-002", "Backdrop Rental", 180f, "Includes delivery and teardown."),
        new("concept-003", "Rush Fee", 75f, ""),
        new("concept-004", "Travel Surcharge", 0f, "Applied for events outside the metro area."),
        new("concept-005", "DIY Pickup Kit", 95f, ""),
    ];

    /// <summary>A new list of the five catalogue concepts in catalogue order.</summary>
    public static List<Concept> GetSeedConcepts() => [.. seedConcepts];
}
