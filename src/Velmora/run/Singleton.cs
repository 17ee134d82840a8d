namespace Velmora.Util;

/// <summary>
/// Makes a scene component a process-wide service found by type (<see cref="SingletonBase{T}.Instance"/>).
/// A second copy destroys itself when it is created. Subclasses keep their object across loads themselves.
/// </summary>
public abstract class Singleton<T> : SingletonBase<T> where T : Velmora.Platform.Core.Behaviour
{
    private protected sealed override bool KeepsItselfOnLoad => false;
}
