namespace Velmora.Engine.Runtime;

/// <summary>A registered scene: its build index, its name and the builder that creates its objects.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Scene> Build);
