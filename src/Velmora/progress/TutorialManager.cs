using Velmora.Platform.Core;
using Velmora.Util.Constants;

namespace Velmora.Manager;

/// <summary>The two tutorial flags of the first plays.</summary>
[TemplateComponent]
public sealed class TutorialManager : Behaviour
{
    /// <summary>True until the first run's reward has been collected.</summary>
    public static bool IsFirstPlay() => ProgressSchema.IsFirstPlay.Load();

    /// <summary>True while the second run is due.</summary>
    public static bool IsSecondPlay() => ProgressSchema.IsSecondPlay.Load();
}
