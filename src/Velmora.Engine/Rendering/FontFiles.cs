namespace Velmora.Engine.Rendering;

/// <summary>The TrueType files of one font family; only the regular face is required.</summary>
public sealed record FontFiles(string Regular, string? Bold = null, string? Italic = null, string? BoldItalic = null);
