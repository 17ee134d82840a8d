namespace Velmora;

/// <summary>
/// Every component type that templates may name: each is marked [TemplateComponent] where it is
/// declared, and the build writes their registrations (<see cref="MarkedComponents"/>).
/// </summary>
public static class ComponentTypes
{
    private static bool registered;

    public static void RegisterAll()
    {
        if (registered) return;
        registered = true;
        MarkedComponents.RegisterAll();
    }
}
