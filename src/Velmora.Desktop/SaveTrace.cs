using System.Text.Json;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;

namespace Velmora.Desktop;

/// <summary>
/// The progress of every save, for the reliability trials (--trace-saves): one JSON line just before
/// a save is written ("intent") and one once it has returned ("done"), each flushed at once, so a
/// process killed at any moment leaves the states it passed through and the one it was writing.
/// With each save goes the run reward pending at the end of the frame before, so a reader can tell
/// what a collect credited without trusting the coins it saved. Every entry the host's store
/// declares (<see cref="StoreSchema"/>) is traced, as this build last wrote it.
/// </summary>
public sealed class SaveTrace : IDisposable, IFrameSystem
{
    private readonly FileStream file;
    private readonly Engine engine;
    private readonly Action saving;
    private readonly Action saved;
    private int count;
    private long pendingAtFrameEnd;

    public SaveTrace(string path, Engine engine)
    {
        file = LinkSafeFile.OpenAppend(path);
        this.engine = engine;
        saving = () => Write("intent");
        saved = () => Write("done");
        SaveStatus.Saving += saving;
        SaveStatus.Saved += saved;
        engine.AddSystem(this);
    }

    public FramePhase Phase => FramePhase.EndOfFrame;

    public void Update(Engine engine) => pendingAtFrameEnd = GameReport.PendingRunReward;

    private void Write(string at)
    {
        if (at == "intent") count++;
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("at", at);
            w.WriteNumber("n", count);
            w.WriteNumber("frame", engine.Time.FrameCount);
            w.WriteNumber("pendingRun", GameReport.PendingRunReward);
            w.WriteNumber("pendingBefore", pendingAtFrameEnd);
            w.WriteStartObject("entries");
            foreach (var entry in StoreSchema.Current.Entries)
            {
                // A name this build has never written reads as absent, as a new launch would see it.
                if (entry.StoredText is { } text) w.WriteString(entry.Key, text);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        file.Write(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        file.Flush();
    }

    public void Dispose()
    {
        SaveStatus.Saving -= saving;
        SaveStatus.Saved -= saved;
        file.Dispose();
    }
}
