using Velmora.Platform.Core;
using Velmora.Util;

namespace Velmora.Manager;

/// <summary>Loads scenes by name; lives for the whole process.</summary>
[TemplateComponent]
public sealed class SceneManager : Singleton<SceneManager>
{
    public const string KEY_INSTALLED_AT = "KEY_INSTALLED_AT";

    private Engine? registeredWith;

    public bool IsPause { get; set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        GameObject.KeepOnLoad();
    }

    protected override void OnStart()
    {
        registeredWith = Engine;
        registeredWith.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroyed()
    {
        if (registeredWith != null) registeredWith.SceneLoaded -= OnSceneLoaded;
    }

    /// <summary>Replaces the current scene with <paramref name="sceneName"/> at the end of this frame.</summary>
    public void LoadScene(string sceneName) => Engine.LoadScene(sceneName, LoadSceneMode.Single);

    public void OnSceneLoaded(Scene scene, LoadSceneMode mode) { }
}
