namespace Velmora.Platform.Storage;

/// <summary>A stored entry read and written as a value of its type.</summary>
public interface IStored<T>
{
    /// <summary>The stored value, or the entry's default.</summary>
    T Load();

    /// <summary>Writes <paramref name="value"/> through to the store.</summary>
    void Save(T value);
}
