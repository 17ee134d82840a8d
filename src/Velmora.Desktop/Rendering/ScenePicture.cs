using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Everything the 3D scene's picture depends on, written down each frame (camera, light, every shown
/// shape and particle) and compared with the last frame's: an unchanged picture need not be drawn
/// again. The values themselves are compared, not a hash of them, so no change can go unseen.
/// </summary>
internal sealed class ScenePicture
{
    private float[] values = new float[1024], previous = new float[1024];
    private string?[] names = new string?[128], previousNames = new string?[128];
    private int count, previousCount, nameCount, previousNameCount;
    private bool any;

    public void Begin()
    {
        count = 0;
        nameCount = 0;
    }

    public void Add(float v)
    {
        if (count == values.Length) Array.Resize(ref values, values.Length * 2);
        values[count++] = v;
    }

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Color c)
    {
        Add(c.R);
        Add(c.G);
        Add(c.B);
        Add(c.A);
    }

    public void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }

    public void Add(string? name)
    {
        if (nameCount == names.Length) Array.Resize(ref names, names.Length * 2);
        names[nameCount++] = name;
    }

    /// <summary>Ends this frame's record; true when it matches the last one exactly. The first frame never does.</summary>
    public bool End()
    {
        var same = any && count == previousCount && nameCount == previousNameCount
            && values.AsSpan(0, count).SequenceEqual(previous.AsSpan(0, count))
            && names.AsSpan(0, nameCount).SequenceEqual(previousNames.AsSpan(0, nameCount));
        (values, previous) = (previous, values);
        (names, previousNames) = (previousNames, names);
        previousCount = count;
        previousNameCount = nameCount;
        any = true;
        return same;
    }
}
