namespace Velmora.Tests.Helpers;

/// <summary>Tests that set the process-wide data folder, sprite cache or temporary thumbnail of Tools run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ToolsProcessStateCollection
{
    public const string Name = "Tools process state";
}
