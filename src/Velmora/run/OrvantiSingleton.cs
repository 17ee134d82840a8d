namespace Orvanti.Util;

/// <summary>A process-wide service found by type that also keeps its own object across scene loads.</summary>
public abstract class Singleton<T> : Velmora.Util.SingletonBase<T> where T : Velmora.Platform.Core.Behaviour
{
    private protected sealed override bool KeepsItselfOnLoad => true;
}
