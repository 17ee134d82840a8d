using R3;

namespace Velmora.Platform.Core;

/// <summary>Ties disposables (subscriptions, handles) to the life of a component.</summary>
public static class Lifetime
{
    /// <summary>
    /// Disposes <paramref name="disposable"/> when <paramref name="owner"/> is destroyed; at once when it
    /// already reads as destroyed. Returns the disposable for chaining.
    /// </summary>
    public static T AddTo<T>(this T disposable, Component owner) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(disposable);
        ArgumentNullException.ThrowIfNull(owner);
        if (owner.IsDestroyed)
        {
            disposable.Dispose();
            return disposable;
        }
        owner.Destroyed.Subscribe(disposable, static (_, d) => d.Dispose());
        return disposable;
    }
}
