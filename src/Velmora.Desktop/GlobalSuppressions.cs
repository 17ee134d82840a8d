// Analyzer findings kept on purpose, one entry per place, each with its reason.
using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~P:Velmora.Desktop.GameSession.SplashShowing", Justification = "Read beside the session's other state (Paused, ScriptDriven) on the session instance.")]
// The session's state moves to SessionDriver on another branch; the same reason holds there.
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~P:Velmora.Desktop.SessionDriver.SplashShowing", Justification = "Read beside the driver's other state on its instance.")]
