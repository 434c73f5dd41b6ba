namespace Velmora.Quotations;

/// <summary>A price quote for one client with its concept lines; read-only once built, nothing writes it back.</summary>
public sealed class Quotation
{
    public Quotation(string id, string? clientName, DateTime createdAt, string? orderId, string? attachmentUrl, IEnumerable<Concept?>? concepts)
    {
        Id = id;
        ClientName = clientName ?? "";
        CreatedAt = createdAt;
        OrderId = orderId ?? "";
        AttachmentUrl = string.IsNullOrWhiteSpace(attachmentUrl) ? null : attachmentUrl;
        // A private copy: later changes to the caller's sequence do not show.
        Concepts = concepts is null ? [] : concepts.ToArray();
        var total = 0f;
        foreach (var concept in Concepts)
        {
            if (concept is not null)
            {
                total += concept.UnitPrice;
            }
        }
        TotalAmount = total;
    }

    public string Id { get; }

    /// <summary>Never null.</summary>
    public string ClientName { get; }

    /// <summary>Unspecified kind: a wall-clock time of the quotation time zone; UTC or local values are converted for display.</summary>
    public DateTime CreatedAt { get; }

    /// <summary>Never null.</summary>
    public string OrderId { get; }

    /// <summary>None for a quotation without attachment.</summary>
    public string? AttachmentUrl { get; }

    /// <summary>The lines as given; null entries stay and count for nothing.</summary>
    public IReadOnlyList<Concept?> Concepts { get; }

    /// <summary>Every concept once at its unit price: a quotation has no quantities.</summary>
    public float TotalAmount { get; }
}
