// Analyzer findings kept on purpose, one entry per place, each with its reason. They live here
// rather than beside the code so that each stays tied to exactly the member it names.
using System.Diagnostics.CodeAnalysis;

// The game names these types in the global namespace.
[assembly: SuppressMessage("Design", "CA1050", Scope = "type", Target = "~T:AppUtil", Justification = "The game names AppUtil in the global namespace.")]
[assembly: SuppressMessage("Design", "CA1050", Scope = "type", Target = "~T:TouchInfo", Justification = "The game names TouchInfo in the global namespace.")]
[assembly: SuppressMessage("Design", "CA1050", Scope = "type", Target = "~T:Localize", Justification = "The game names Localize in the global namespace.")]
[assembly: SuppressMessage("Design", "CA1050", Scope = "type", Target = "~T:LocalizeText", Justification = "The game names LocalizeText in the global namespace.")]
[assembly: SuppressMessage("Design", "CA1050", Scope = "type", Target = "~T:LocalizeWorldText", Justification = "The world-space twin of LocalizeText sits beside it, in the global namespace.")]

// Process-wide game state that the game's other classes read and write directly, by name.
[assembly: SuppressMessage("Usage", "CA2211", Scope = "type", Target = "~T:AppUtil", Justification = "The run's process-wide flags are plain static fields by requirement; ProcessState resets them.")]
[assembly: SuppressMessage("Performance", "CA1805", Scope = "type", Target = "~T:AppUtil", Justification = "Each flag states its initial value, as the run's list of flags does.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Velmora.Manager.MoneyManager.blockDestroyMoney", Justification = "Coins pending between a run and its result dialog, read by name across the game; ProcessState resets it.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Velmora.Manager.MoneyManager.offlineRewardMoney", Justification = "Coins pending for the offline dialog, read by name across the game; ProcessState resets it.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Velmora.Util.Parameter.Datas.csvDatas", Justification = "The parameter table, loaded once and read by name; ProcessState resets it.")]

// Fields that templates set and that other classes subscribe to, under the game's names.
[assembly: SuppressMessage("Design", "CA1051", Scope = "member", Target = "~F:LocalizeText.key", Justification = "A template sets the translation key, under the game's field name.")]
[assembly: SuppressMessage("Design", "CA1051", Scope = "member", Target = "~F:LocalizeWorldText.key", Justification = "A template sets the translation key, under the game's field name.")]
[assembly: SuppressMessage("Design", "CA1051", Scope = "member", Target = "~F:Velmora.Model.Player.ObservableLevelPower", Justification = "The observable twins are public read-only fields by requirement.")]
[assembly: SuppressMessage("Design", "CA1051", Scope = "member", Target = "~F:Velmora.Model.Player.ObservableLevelSpeed", Justification = "The observable twins are public read-only fields by requirement.")]
[assembly: SuppressMessage("Design", "CA1051", Scope = "member", Target = "~F:Velmora.Model.Player.ObservableLevelEarning", Justification = "The observable twins are public read-only fields by requirement.")]
[assembly: SuppressMessage("Design", "CA1051", Scope = "member", Target = "~F:Velmora.Model.Player.ObservableMoney", Justification = "The observable twins are public read-only fields by requirement.")]
[assembly: SuppressMessage("Design", "CA1051", Scope = "type", Target = "~T:Velmora.Platform.Animation.Particle", Justification = "A plain record updated in place for every live particle each frame; fields keep that a single write.")]

// Instance members by design: callers reach them through the owning instance.
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~M:Velmora.Platform.Core.Behaviour.StopSequence(Velmora.Platform.Core.Sequence)", Justification = "Pairs with StartSequence on the behaviour that owns the sequence.")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~M:Localize.HasLanguage(System.String)", Justification = "Part of the service's API, called on Localize.Instance.")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~M:Velmora.Manager.MoneyManager.isVisibleResumeDialog(System.Int32)", Justification = "Part of the manager's API, called on its instance.")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~M:Velmora.Manager.SceneManager.LoadScene(System.String)", Justification = "Part of the manager's API, called on SceneManager.Instance.")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~M:Velmora.Manager.SceneManager.OnSceneLoaded(Velmora.Platform.Core.Scene,Velmora.Platform.Core.LoadSceneMode)", Justification = "The scene-loaded handler subscribed on the instance; it is empty on purpose.")]

// A generic base whose whole point is the per-type static Instance.
[assembly: SuppressMessage("Design", "CA1000", Scope = "member", Target = "~P:Velmora.Util.Singleton`1.Instance", Justification = "The service look-up, one per service type, by requirement.")]
[assembly: SuppressMessage("Design", "CA1000", Scope = "member", Target = "~P:Orvanti.Util.Singleton`1.Instance", Justification = "The service look-up, one per service type, by requirement.")]

// Names the game and the input model require.
[assembly: SuppressMessage("Naming", "CA1720", Scope = "member", Target = "~F:Velmora.Platform.Core.LoadSceneMode.Single", Justification = "The scene-load mode the game's code names.")]
[assembly: SuppressMessage("Naming", "CA1720", Scope = "member", Target = "~P:Velmora.Platform.Input.InputSnapshot.Pointer", Justification = "The pointer the UI sees; StagePointer is its counterpart.")]
