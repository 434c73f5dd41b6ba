using Velmora.Engine.Pictures;

namespace Velmora.Cloud.Functions;

/// <summary>A call that passed the host's checks, as its handler sees it.</summary>
public sealed class FunctionRequest
{
    internal FunctionRequest(string name, byte[] body, IReadOnlyDictionary<string, string> query, string? userId, PictureHeader? picture, UsageReportLog usage)
    {
        Name = name;
        Body = body;
        Query = query;
        UserId = userId;
        Picture = picture;
        Usage = usage;
    }

    /// <summary>The function's name.</summary>
    public string Name { get; }

    /// <summary>The body bytes, within the function's cap.</summary>
    public byte[] Body { get; }

    /// <summary>The query parameters, decoded; a repeated key keeps its first value.</summary>
    public IReadOnlyDictionary<string, string> Query { get; }

    /// <summary>The verified caller, or null for a function that takes no token.</summary>
    public string? UserId { get; }

    /// <summary>For a picture body: its format and size read from its header (already within the pixel budget).</summary>
    public PictureHeader? Picture { get; }

    /// <summary>The log usage reports are appended to.</summary>
    public UsageReportLog Usage { get; }
}
