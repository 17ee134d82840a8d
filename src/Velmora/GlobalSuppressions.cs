// Analyzer findings kept on purpose, one entry per place, each with its reason. They live here
// rather than beside the code so that each stays tied to exactly the member it names.
using System.Diagnostics.CodeAnalysis;

// The game names these types in the global namespace.
[assembly: SuppressMessage("Design", "CA1050", Scope = "type", Target = "~T:AppUtil", Justification = "The game names AppUtil in the global namespace.")]
[assembly: SuppressMessage("Design", "CA1050", Scope = "type", Target = "~T:TouchInfo", Justification = "The game names TouchInfo in the global namespace.")]
[assembly: SuppressMessage("Design", "CA1050", Scope = "type", Target = "~T:Localize", Justification = "The game names Localize in the global namespace.")]
[assembly: SuppressMessage("Design", "CA1050", Scope = "type", Target = "~T:LocalizeText", Justification = "The game names LocalizeText in the global namespace.")]
[assembly: SuppressMessage("Design", "CA1050", Scope = "type", Target = "~T:LocalizeWorldText", Justification = "The world-space twin of LocalizeText sits beside it, in the global namespace.")]

// The run's flags, as the game lists them.
[assembly: SuppressMessage("Performance", "CA1805", Scope = "type", Target = "~T:AppUtil", Justification = "Each flag states its initial value, as the run's list of flags does.")]

// Engine-layer exceptions to the rules the game's code is exempt from (see .editorconfig).
[assembly: SuppressMessage("Design", "CA1051", Scope = "type", Target = "~T:Velmora.Platform.Animation.Particle", Justification = "A plain record updated in place for every live particle each frame; fields keep that a single write.")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~M:Velmora.Platform.Core.Behaviour.StopSequence(Velmora.Platform.Core.Sequence)", Justification = "Pairs with StartSequence on the behaviour that owns the sequence.")]

// A generic base whose whole point is the per-type static Instance.
[assembly: SuppressMessage("Design", "CA1000", Scope = "member", Target = "~P:Velmora.Util.Singleton`1.Instance", Justification = "The service look-up, one per service type, by requirement.")]
[assembly: SuppressMessage("Design", "CA1000", Scope = "member", Target = "~P:Orvanti.Util.Singleton`1.Instance", Justification = "The service look-up, one per service type, by requirement.")]

// Names the game and the input model require.
[assembly: SuppressMessage("Naming", "CA1720", Scope = "member", Target = "~F:Velmora.Platform.Core.LoadSceneMode.Single", Justification = "The scene-load mode the game's code names.")]
[assembly: SuppressMessage("Naming", "CA1720", Scope = "member", Target = "~P:Velmora.Platform.Input.InputSnapshot.Pointer", Justification = "The pointer the UI sees; StagePointer is its counterpart.")]
