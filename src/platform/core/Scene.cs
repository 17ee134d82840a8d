namespace Velmora.Platform.Core;

public enum LoadSceneMode { Single }

/// <summary>A loaded scene: the template "Scenes/&lt;Name&gt;".</summary>
public readonly record struct Scene(string Name);
