namespace Velmora.Platform.Hosting;

/// <summary>
/// A value that belongs to the running game host rather than to the process: each new host starts
/// from <c>create()</c>, so caches and registrations of one world never leak into the next. Reading
/// it costs one reference comparison once the current host's value exists.
/// </summary>
public sealed class HostLocal<T>(Func<T> create)
{
    private HostServices? owner;
    private T value = default!;

    public T Value
    {
        get
        {
            var world = HostServices.Current;
            if (!ReferenceEquals(world, owner))
            {
                value = create();
                owner = world;
            }
            return value;
        }
        set
        {
            owner = HostServices.Current;
            this.value = value;
        }
    }
}
