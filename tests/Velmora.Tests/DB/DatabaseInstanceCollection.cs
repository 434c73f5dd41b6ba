namespace Velmora.Tests.DB;

/// <summary>Tests that touch the process-wide database owner run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DatabaseInstanceCollection
{
    public const string Name = "DatabaseManager.Instance";
}
