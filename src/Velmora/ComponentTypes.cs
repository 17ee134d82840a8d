namespace Velmora;

/// <summary>Every component type that templates may name, registered once at start-up, area by area.</summary>
public static class ComponentTypes
{
    private static bool registered;

    public static void RegisterAll()
    {
        if (registered) return;
        registered = true;
        Platform.Render.RenderComponents.Register();
        Platform.Ui.UiComponents.Register();
        Platform.Animation.AnimationComponents.Register();
        Platform.Physics.PhysicsComponents.Register();
        Platform.Audio.AudioComponents.Register();
        Run.RunComponents.Register();
        Progress.ProgressComponents.Register();
        UI.ScreenComponents.Register();
        Localization.LocalizationComponents.Register();
    }
}
