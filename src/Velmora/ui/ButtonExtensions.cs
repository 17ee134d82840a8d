using R3;
using Velmora.Manager;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.UI;

namespace Velmora.Extensions;

/// <summary>
/// Gestures on a button's raw pointer events. Every button of the game reacts through
/// <see cref="OnOneClick"/>: a short press that ends in a click, on a button whose dialog is the
/// current one. Times are real time, so slow motion and a paused game clock change nothing.
/// Each attachment ends when the button's object is destroyed.
/// </summary>
public static class ButtonExtensions
{
    /// <summary>A press must be shorter than this, and longer than 0, for its click to count.</summary>
    public const float CLICK_MAX_SECONDS = 1.0f;

    /// <summary>Real seconds since the application started, as the gestures measure them.</summary>
    public static float Now => (float)Engine.Current.Time.RealTime;

    /// <summary>
    /// Pairs the k-th press with the k-th release into a duration, and the j-th duration with the
    /// j-th click, first in first out. The first pair with 0 &lt; duration &lt; 1 s is accepted: the
    /// action runs when the button's root object is the current dialog and had been open for
    /// <see cref="DialogManager.PRESS_GUARD_SECONDS"/> when the press began, and the handler re-arms
    /// with every waiting item discarded. A rejected pair is dropped and the rest keep waiting.
    /// </summary>
    public static void OnOneClick(this Button button, Action? callback)
    {
        // The armed chain. A chain that has judged its click completes by itself; it is not disposed from
        // inside its own action, so a failing action still reaches the fault report.
        IDisposable? armed = null;
        void Arm()
        {
            if (!Component.Alive(button)) return;
            var downs = button.PointerDown.Select(static _ => Now);
            var ups = button.PointerUp.Select(static _ => Now);
            var presses = downs.Zip(ups, static (down, up) => (Down: down, Duration: up - down));
            armed = presses
                .Zip(button.Click, static (press, _) => press)
                .Where(static press => press.Duration > 0f && press.Duration < CLICK_MAX_SECONDS)
                .Take(1)
                .Subscribe(press =>
                {
                    try
                    {
                        if (IsOnCurrentDialog(button) && DialogTookPress(button, press.Down))
                        {
                            UiSounds.Click();
                            callback?.Invoke();
                        }
                    }
                    finally
                    {
                        // Re-arming happens after the action, with fresh queues, also when the action failed:
                        // one failed tap must not leave the button dead. A destroyed button stays disarmed.
                        Arm();
                    }
                });
        }
        Arm();
        Bind(button, Disposable.Create(() => armed?.Dispose()));
    }

    /// <summary>Runs the action on every press that starts on the button.</summary>
    public static void OnStartPointerDown(this Button button, Action? callback) =>
        Bind(button, button.PointerDown.Subscribe(_ => callback?.Invoke()));

    /// <summary>Runs the action at the end of every press that began on the button.</summary>
    public static void OnEndPointerDown(this Button button, Action? callback) =>
        Bind(button, button.PointerUp.Subscribe(_ => callback?.Invoke()));

    /// <summary>Runs the action when a press has lasted 1.0 s and is still held.</summary>
    public static void OnLongPress(this Button button, Action? callback)
    {
        var trigger = button.GetComponent<ObservableLongPointerDownTrigger>() ?? button.GameObject.AddComponent<ObservableLongPointerDownTrigger>();
        Bind(button, trigger.OnLongPointerDownAsObservable().Subscribe(_ => callback?.Invoke()));
    }

    /// <summary>Runs the action when a press has lasted 0.01 s (in practice, the next frame) and is still held.</summary>
    public static void OnShortPress(this Button button, Action? callback)
    {
        var trigger = button.GetComponent<ObservableShortPointerDownTrigger>() ?? button.GameObject.AddComponent<ObservableShortPointerDownTrigger>();
        Bind(button, trigger.OnShortPointerDownAsObservable().Subscribe(_ => callback?.Invoke()));
    }

    /// <summary>True when the root of the hierarchy that holds the button is the current dialog.</summary>
    public static bool IsOnCurrentDialog(Button button) =>
        DialogManager.Instance is { } dialogs && dialogs.isCurrentDialog(DialogOf(button));

    /// <summary>True when a press that begins now would count: the button's dialog has been open long enough (<see cref="DialogManager.PRESS_GUARD_SECONDS"/>).</summary>
    public static bool TakesPressNow(Button button) => DialogTookPress(button, Now);

    private static bool DialogTookPress(Button button, float pressedAt) =>
        DialogManager.Instance is not { } dialogs || dialogs.TakesPressAt(DialogOf(button), pressedAt);

    private static GameObject DialogOf(Button button)
    {
        var root = button.Transform;
        while (root.Parent != null) root = root.Parent;
        return root.GameObject;
    }

    // The subscription lives exactly as long as the button.
    private static void Bind(Button button, IDisposable subscription) => subscription.AddTo(button);
}
