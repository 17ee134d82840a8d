// Analyzer findings kept on purpose, one entry per place, each with its reason. They live here
// rather than beside the code so that each stays tied to exactly the member it names.
using System.Diagnostics.CodeAnalysis;

// The game names these types in the global namespace.
[assembly: SuppressMessage("Design", "CA1050", Scope = "type", Target = "~T:AppUtil", Justification = "The game names AppUtil in the global namespace.")]
[assembly: SuppressMessage("Design", "CA1050", Scope = "type", Target = "~T:TouchInfo", Justification = "The game names TouchInfo in the global namespace.")]
[assembly: SuppressMessage("Design", "CA1050", Scope = "type", Target = "~T:Localize", Justification = "The game names Localize in the global namespace.")]
[assembly: SuppressMessage("Design", "CA1050", Scope = "type", Target = "~T:LocalizeText", Justification = "The game names LocalizeText in the global namespace.")]
[assembly: SuppressMessage("Design", "CA1050", Scope = "type", Target = "~T:LocalizeWorldText", Justification = "The world-space twin of LocalizeText sits beside it, in the global namespace.")]

// A generic base whose whole point is the per-type static Instance.
[assembly: SuppressMessage("Design", "CA1000", Scope = "member", Target = "~P:Velmora.Util.SingletonBase`1.Instance", Justification = "The service look-up, one per service type, by requirement.")]

// Names the game requires.
