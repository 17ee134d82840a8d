/*
 * Keeps the poses in memory as absolute rounded numbers and takes differences only when they are
 * measured or encoded, so one pose can be read without summing those before it. Add refuses a pose
 * by working out beforehand what Encode would write for it; Encode, HeaderSize, ChangesSize and
 * the running stepBytes must therefore agree byte for byte. Decode reads the fields in Encode's
 * order and throws InvalidDataException on damage, which is the signal GhostFiles.Load uses to
 * drop a file.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Velmora.Run;

/// <summary>
/// A run's drawn poses, one a game step: where the skier's figure stood (to the centimetre), how it
/// was turned, and the animation state it showed. Kept compact: each step stores only how far it
/// moved and turned since the step before, as variable-length whole numbers, and the states as a
/// short list of changes, so a run of 15 s takes about 8 KB. A recording never grows past
/// <see cref="MaxBytes"/>: a step that would not fit is refused and the recording ends there.
/// </summary>
public sealed class GhostRecording
{
    /// <summary>The most an encoded recording takes.</summary>
    public const int MaxBytes = 16 * 1024;

    /// <summary>Positions are kept in whole centimetres.</summary>
    public const float PositionUnit = 0.01f;

    /// <summary>
    /// A unit quaternion's parts become -8192 to 8192. Reading normalises again, so the scale
    /// cancels out there and affects only precision and size.
    /// </summary>
    private const float RotationScale = 8192f;
    private const byte Version = 1;
    private const int HashBytes = 8;
    /// <summary>
    /// Bounded so that a state's index fits the single byte that Add counts and Encode writes.
    /// </summary>
    private const int MaxStates = 64;
    private static ReadOnlySpan<byte> Magic => "VGHO"u8;

    private readonly List<Step> steps = [];
    /// <summary>
    /// Each entry opens a stretch lasting until the next entry's step; the first one is at step 0.
    /// </summary>
    private readonly List<(int Step, int State)> stateChanges = [];
    private readonly List<string> stateNames = [];
    /// <summary>
    /// The encoded size of the step differences, summed as they are added so that EncodedSize need
    /// not walk the steps on each Add.
    /// </summary>
    private int stepBytes;

    public GhostRecording(int hill, int bestZ = 0)
    {
        // The hill is encoded as one byte, and Decode refuses 0.
        if (hill is < 1 or > 255) throw new ArgumentOutOfRangeException(nameof(hill), hill, "a hill is numbered 1 to 255");
        Hill = hill;
        BestZ = bestZ;
    }

    /// <summary>The hill the run was played on.</summary>
    public int Hill { get; }

    /// <summary>The best z the run stored (the landing's), for the file to say which best it shows.</summary>
    public int BestZ { get; set; }

    public int Count => steps.Count;

    /// <summary>True once a step has been refused for want of room.</summary>
    public bool Full { get; private set; }

    /// <summary>The recording's size once encoded.</summary>
    public int EncodedSize => HeaderSize() + stepBytes + ChangesSize() + HashBytes;

    /// <summary>Adds one step's pose; false, adding nothing, once the recording would outgrow <see cref="MaxBytes"/>.</summary>
    public bool Add(Vector3 position, Quaternion rotation, string state)
    {
        // Refusal is final even if a later, smaller step would fit, so the kept steps have no gap
        // and an index still equals a frame of the run.
        if (Full) return false;
        var q = Quaternion.Normalize(rotation);
        // q and -q turn alike; keeping the sign of the last step keeps each difference small.
        if (Count > 0 && Quaternion.Dot(q, steps[^1].Rotation) < 0f) q = Quaternion.Negate(q);
        var step = new Step(
            Round(position.X / PositionUnit), Round(position.Y / PositionUnit), Round(position.Z / PositionUnit),
            Round(q.X * RotationScale), Round(q.Y * RotationScale), Round(q.Z * RotationScale), Round(q.W * RotationScale));
        // The first step is measured against zero, as Encode does, so it carries the whole
        // position: 12.34 m is 1234, zigzagged to 2468, which takes two bytes.
        var bytes = step.Minus(Count > 0 ? steps[^1] : default).Size;
        var stateIndex = stateNames.IndexOf(state);
        // An unknown state has index -1, which matches no stored change, so it counts both a
        // change and its name.
        var changes = stateChanges.Count > 0 && stateChanges[^1].State == stateIndex ? 0 : 1;
        var names = stateIndex < 0 ? 1 + Encoding.UTF8.GetByteCount(state) : 0;
        // The gap to the last change is at most Count, so Count's size is used for it. The final 1
        // leaves room for the step count itself growing, as from 127 to 128. Nothing but Full is
        // altered before this passes.
        if (stateIndex < 0 && stateNames.Count == MaxStates
            || EncodedSize + bytes + changes * (UnsignedSize((uint)Count) + 1) + names + 1 > MaxBytes)
        {
            Full = true;
            return false;
        }
        if (stateIndex < 0)
        {
            stateIndex = stateNames.Count;
            stateNames.Add(state);
        }
        // Must come before steps.Add, while Count is still the new step's index. States idle,
        // idle, jump leave (0, 0) and (2, 1).
        if (stateChanges.Count == 0 || stateChanges[^1].State != stateIndex) stateChanges.Add((Count, stateIndex));
        steps.Add(step);
        stepBytes += bytes;
        return true;
    }

    public Vector3 PositionAt(int step) => steps[step].Position;

    public Quaternion RotationAt(int step) => steps[step].Rotation;

    /// <summary>The animation state shown at <paramref name="step"/>.</summary>
    public string StateAt(int step)
    {
        var lo = 0;
        // Finds the last change at or before the step: with changes at 0, 40 and 90, step 60 gives
        // the second. A step past the end gives the last state; an empty recording throws on the
        // lookup below.
        for (var i = 0; i < stateChanges.Count && stateChanges[i].Step <= step; i++) lo = i;
        return stateNames[stateChanges[lo].State];
    }

    public byte[] Encode()
    {
        var w = new Writer(EncodedSize);
        w.Bytes(Magic);
        w.Byte(Version);
        w.Byte((byte)Hill);
        // A negative best is stored as 0, since the number is written unsigned; HeaderSize applies
        // the same floor.
        w.Unsigned((uint)Math.Max(0, BestZ));
        w.Byte((byte)stateNames.Count);
        foreach (var name in stateNames)
        {
            var utf8 = Encoding.UTF8.GetBytes(name);
            w.Byte((byte)utf8.Length);
            w.Bytes(utf8);
        }
        w.Unsigned((uint)Count);
        var before = default(Step);
        foreach (var step in steps)
        {
            // The differences are between numbers already rounded, so adding them up again gives
            // the exact steps and no rounding error builds up.
            step.Minus(before).Write(w);
            before = step;
        }
        w.Unsigned((uint)stateChanges.Count);
        var last = 0;
        foreach (var (step, state) in stateChanges)
        {
            // Changes at steps 0, 40 and 90 are written as 0, 40 and 50.
            w.Unsigned((uint)(step - last));
            w.Byte((byte)state);
            last = step;
        }
        // The sum covers everything before it, so it has to be written last.
        w.Bytes(SHA256.HashData(w.Written).AsSpan(0, HashBytes));
        return w.Written.ToArray();
    }

    /// <summary>Reads an encoded recording; an <see cref="InvalidDataException"/> naming what is wrong when it is damaged.</summary>
    public static GhostRecording Decode(ReadOnlySpan<byte> bytes)
    {
        // The length test comes first so that the slices here and below stay in range: 4 + 2 + 8 =
        // 14 bytes at least.
        if (bytes.Length < Magic.Length + 2 + HashBytes || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new InvalidDataException("it is not a ghost recording");
        if (bytes.Length > MaxBytes) throw new InvalidDataException($"it holds {bytes.Length} bytes, more than a recording's {MaxBytes}");
        var body = bytes[..^HashBytes];
        if (!SHA256.HashData(body).AsSpan(0, HashBytes).SequenceEqual(bytes[^HashBytes..]))
            throw new InvalidDataException("its check sum does not match what it holds");
        var r = new Reader(body[Magic.Length..]);
        if (r.Byte() != Version) throw new InvalidDataException("it was written in a form this build does not read");
        var hill = r.Byte();
        // Checked here because the constructor would throw ArgumentOutOfRangeException, which
        // GhostFiles.Load does not catch around decoding.
        if (hill == 0) throw new InvalidDataException("it names hill 0");
        var recording = new GhostRecording(hill, (int)Math.Min(r.Unsigned(), int.MaxValue));
        var states = r.Byte();
        if (states > MaxStates) throw new InvalidDataException($"it names {states} animation states");
        for (var i = 0; i < states; i++) recording.stateNames.Add(Encoding.UTF8.GetString(r.Span(r.Byte())));
        var count = r.Unsigned();
        if (count > MaxBytes) throw new InvalidDataException($"it claims {count} steps");
        var stepsFrom = r.At;
        var at = default(Step);
        for (var i = 0; i < count; i++)
        {
            at = at.Plus(Step.Read(ref r));
            // Four zeros cannot be normalised: the rotation would come out as NaN.
            if (at.RotationIsZero) throw new InvalidDataException($"step {i} holds no turn");
            recording.steps.Add(at);
        }
        // Restores the running total, so EncodedSize also holds for a decoded recording.
        recording.stepBytes = r.At - stepsFrom;
        var changes = r.Unsigned();
        // StateAt needs at least one change as soon as there is a step, and a step can open only
        // one stretch.
        if (count > 0 && changes == 0 || changes > count) throw new InvalidDataException($"it holds {changes} changes of state for {count} steps");
        var step = 0;
        for (var i = 0; i < changes; i++)
        {
            step += (int)r.Unsigned();
            var state = r.Byte();
            // The first change must be at step 0, no other may be, and two in a row may not share
            // a step: gaps 0, 40, 0 fail at the third.
            if (state >= states || step >= count || (i == 0) != (step == 0) || i > 0 && step == recording.stateChanges[^1].Step)
                throw new InvalidDataException($"change of state {i} is out of place");
            recording.stateChanges.Add((step, state));
        }
        if (!r.AtEnd) throw new InvalidDataException("it holds more than its steps");
        return recording;
    }

    /// <summary>
    /// Counts Encode's fields up to the step count: the 2 is version and hill, the lone 1 the
    /// number of names. A field added there must be added here.
    /// </summary>
    private int HeaderSize()
    {
        var size = Magic.Length + 2 + UnsignedSize((uint)Math.Max(0, BestZ)) + 1 + UnsignedSize((uint)Count);
        foreach (var name in stateNames) size += 1 + Encoding.UTF8.GetByteCount(name);
        return size;
    }

    private int ChangesSize()
    {
        var size = UnsignedSize((uint)stateChanges.Count);
        var last = 0;
        foreach (var (step, _) in stateChanges)
        {
            size += UnsignedSize((uint)(step - last)) + 1;
            last = step;
        }
        return size;
    }

    /// <summary>
    /// The clamp keeps the cast within int, and also the difference of two steps: at most
    /// 2,000,000,000.
    /// </summary>
    private static int Round(float v) => (int)MathF.Round(Math.Clamp(v, -1e9f, 1e9f));

    /// <summary>
    /// Folds the sign into the lowest bit so small moves either way stay short: 0, -1, 1, -2, 2
    /// become 0, 1, 2, 3, 4. Cast plainly, -1 would take five bytes.
    /// </summary>
    private static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));

    private static int Size(int v) => UnsignedSize(ZigZag(v));

    /// <summary>
    /// Seven bits go in a byte: up to 127 takes one, up to 16383 two, and the largest uint five.
    /// Must match Writer.Unsigned.
    /// </summary>
    private static int UnsignedSize(uint v)
    {
        var n = 1;
        while (v >= 0x80)
        {
            v >>= 7;
            n++;
        }
        return n;
    }

    // One step in whole units: centimetres, and the turn's parts in 1/8192.
    private readonly record struct Step(int X, int Y, int Z, int Qx, int Qy, int Qz, int Qw)
    {
        public Vector3 Position => new Vector3(X, Y, Z) * PositionUnit;
        public Quaternion Rotation => Quaternion.Normalize(new Quaternion(Qx, Qy, Qz, Qw));
        public bool RotationIsZero => Qx == 0 && Qy == 0 && Qz == 0 && Qw == 0;

        public int Size => GhostRecording.Size(X) + GhostRecording.Size(Y) + GhostRecording.Size(Z)
            + GhostRecording.Size(Qx) + GhostRecording.Size(Qy) + GhostRecording.Size(Qz) + GhostRecording.Size(Qw);

        public Step Minus(Step o) => new(X - o.X, Y - o.Y, Z - o.Z, Qx - o.Qx, Qy - o.Qy, Qz - o.Qz, Qw - o.Qw);
        public Step Plus(Step o) => new(X + o.X, Y + o.Y, Z + o.Z, Qx + o.Qx, Qy + o.Qy, Qz + o.Qz, Qw + o.Qw);

        public void Write(Writer w)
        {
            foreach (var v in (ReadOnlySpan<int>)[X, Y, Z, Qx, Qy, Qz, Qw]) w.Signed(v);
        }

        /// <summary>
        /// C# evaluates arguments left to right, so this order must stay that of Write. The reader
        /// is passed by ref because a copied struct would leave the caller's position behind.
        /// </summary>
        public static Step Read(ref Reader r) => new(r.Signed(), r.Signed(), r.Signed(), r.Signed(), r.Signed(), r.Signed(), r.Signed());
    }

    private sealed class Writer(int capacity)
    {
        private readonly List<byte> bytes = new(capacity);

        /// <summary>
        /// A view of the list's own storage, to be used before the next write, which may move the
        /// list to a new array.
        /// </summary>
        public ReadOnlySpan<byte> Written => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bytes);

        public void Byte(byte b) => bytes.Add(b);

        public void Bytes(ReadOnlySpan<byte> span)
        {
            foreach (var b in span) bytes.Add(b);
        }

        public void Unsigned(uint v)
        {
            // The lowest seven bits go first, and a set top bit says more follow: 300 becomes
            // 0xAC, 0x02.
            while (v >= 0x80)
            {
                bytes.Add((byte)(v | 0x80));
                v >>= 7;
            }
            bytes.Add((byte)v);
        }

        public void Signed(int v) => Unsigned(ZigZag(v));
    }

    private ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> bytes = bytes;
        private int at;

        public readonly bool AtEnd => at == bytes.Length;

        public readonly int At => at;

        public byte Byte() => at < bytes.Length ? bytes[at++] : throw Short();

        public ReadOnlySpan<byte> Span(int length)
        {
            if (at + length > bytes.Length) throw Short();
            var span = bytes.Slice(at, length);
            at += length;
            return span;
        }

        public uint Unsigned()
        {
            uint v = 0;
            // Shifts 0, 7, 14, 21 and 28 allow five bytes; if the fifth still says more follow,
            // the number is refused.
            for (var shift = 0; shift < 35; shift += 7)
            {
                var b = Byte();
                v |= (uint)(b & 0x7F) << shift;
                if (b < 0x80) return v;
            }
            throw new InvalidDataException("a number in it runs on past 32 bits");
        }

        public int Signed()
        {
            var v = Unsigned();
            // Undoes ZigZag: 5 gives 2 ^ -1 = -3, and 6 gives 3 ^ 0 = 3.
            return (int)(v >> 1) ^ -(int)(v & 1);
        }

        private static InvalidDataException Short() => new("it ends in the middle of a step");
    }
}
