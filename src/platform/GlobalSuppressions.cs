// Analyzer findings kept on purpose, one entry per place, each with its reason. They live here
// rather than beside the code so that each stays tied to exactly the member it names.
using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Design", "CA1051", Scope = "type", Target = "~T:Velmora.Platform.Animation.Particle", Justification = "A plain record updated in place for every live particle each frame; fields keep that a single write.")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~M:Velmora.Platform.Core.Behaviour.StopSequence(Velmora.Platform.Core.Sequence)", Justification = "Pairs with StartSequence on the behaviour that owns the sequence.")]
[assembly: SuppressMessage("Naming", "CA1720", Scope = "member", Target = "~F:Velmora.Platform.Core.LoadSceneMode.Single", Justification = "The scene-load mode the game's code names.")]
[assembly: SuppressMessage("Naming", "CA1720", Scope = "member", Target = "~P:Velmora.Platform.Input.InputSnapshot.Pointer", Justification = "The pointer the UI sees; StagePointer is its counterpart.")]
