using System.Runtime.InteropServices;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls the window library does not wrap: the renderer's name, multisampled
/// framebuffers of our own and the blit that copies and resolves them, and a read of the frame's
/// pixels as they lie. They are looked up in the
/// system's GL library after the window (and so its GL context) exists; the window does not open
/// without them (see <see cref="WindowFrontend"/>).
/// </summary>
internal static unsafe class GlFunctions
{
    public const int Renderer = 0x1F01;
    public const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const int ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    public const int Rgba8 = 0x8058, DepthComponent24 = 0x81A6;
    public const int ColorBufferBit = 0x4000, DepthBufferBit = 0x100, Nearest = 0x2600, MaxSamples = 0x8D57, Texture2D = 0x0DE1;
    public const int Bgra = 0x80E1, UnsignedByte = 0x1401;

    private static delegate* unmanaged<int, byte*> getString;
    private static delegate* unmanaged<int, int*, void> getIntegerv;
    private static delegate* unmanaged<int, uint*, void> genFramebuffers, genRenderbuffers, deleteFramebuffers, deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> bindFramebuffer, bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, uint, void> framebufferRenderbuffer;
    private static delegate* unmanaged<int, int, int, uint, int, void> framebufferTexture2D;
    private static delegate* unmanaged<int, int> checkFramebufferStatus;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, void*, void> readPixels;
    private static bool loaded;

    public static bool Available { get; private set; }

    /// <summary>Looks the calls up once; needs a current GL context.</summary>
    public static bool Load()
    {
        if (loaded) return Available;
        loaded = true;
        // Each system's GL library and its lookup of the calls past GL 1.1; the library's own exports stand in where the lookup has none.
        var (file, lookupName) = OperatingSystem.IsWindows() ? ("opengl32.dll", "wglGetProcAddress")
            : OperatingSystem.IsMacOS() ? ("/System/Library/Frameworks/OpenGL.framework/OpenGL", null)
            : ("libGL.so.1", "glXGetProcAddressARB");
        if (!NativeLibrary.TryLoad(file, out var lib)) return false;
        var lookup = lookupName != null && NativeLibrary.TryGetExport(lib, lookupName, out var l) ? (delegate* unmanaged<byte*, nint>)l : null;
        nint Get(string name)
        {
            var p = (nint)0;
            if (lookup != null)
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                fixed (byte* n = bytes) p = lookup(n);
            }
            // wglGetProcAddress answers 1, 2, 3 or -1 for some calls it does not have.
            if (p is 0 or 1 or 2 or 3 or -1) p = NativeLibrary.TryGetExport(lib, name, out var e) ? e : 0;
            return p;
        }
        getString = (delegate* unmanaged<int, byte*>)Get("glGetString");
        getIntegerv = (delegate* unmanaged<int, int*, void>)Get("glGetIntegerv");
        genFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenFramebuffers");
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenRenderbuffers");
        deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteFramebuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteRenderbuffers");
        bindFramebuffer = (delegate* unmanaged<int, uint, void>)Get("glBindFramebuffer");
        bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Get("glBindRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Get("glRenderbufferStorageMultisample");
        framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Get("glFramebufferRenderbuffer");
        checkFramebufferStatus = (delegate* unmanaged<int, int>)Get("glCheckFramebufferStatus");
        framebufferTexture2D = (delegate* unmanaged<int, int, int, uint, int, void>)Get("glFramebufferTexture2D");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Get("glBlitFramebuffer");
        readPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)Get("glReadPixels");
        Available = getString != null && getIntegerv != null && genFramebuffers != null && genRenderbuffers != null && deleteFramebuffers != null
            && deleteRenderbuffers != null && bindFramebuffer != null && bindRenderbuffer != null && renderbufferStorageMultisample != null
            && framebufferRenderbuffer != null && checkFramebufferStatus != null && blitFramebuffer != null && framebufferTexture2D != null && readPixels != null;
        return Available;
    }

    /// <summary>The renderer's own name ("llvmpipe (LLVM 15.0.6, 256 bits)", a GPU's model); empty when unknown.</summary>
    public static string RendererName()
    {
        if (!Available) return "";
        var p = getString(Renderer);
        return p == null ? "" : Marshal.PtrToStringUTF8((nint)p) ?? "";
    }

    public static int GetInteger(int name)
    {
        var value = 0;
        getIntegerv(name, &value);
        return value;
    }

    public static uint GenFramebuffer()
    {
        uint id;
        genFramebuffers(1, &id);
        return id;
    }

    public static uint GenRenderbuffer()
    {
        uint id;
        genRenderbuffers(1, &id);
        return id;
    }

    public static void DeleteFramebuffer(uint id)
    {
        if (id != 0) deleteFramebuffers(1, &id);
    }

    public static void DeleteRenderbuffer(uint id)
    {
        if (id != 0) deleteRenderbuffers(1, &id);
    }

    public static void BindFramebuffer(int target, uint id) => bindFramebuffer(target, id);

    /// <summary>Gives renderbuffer <paramref name="id"/> storage (multisampled unless <paramref name="samples"/> is 0) and attaches it to the bound framebuffer.</summary>
    public static void AttachRenderbuffer(uint id, int samples, int format, int width, int height, int attachment)
    {
        bindRenderbuffer(Renderbuffer, id);
        renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, id);
        bindRenderbuffer(Renderbuffer, 0);
    }

    /// <summary>Attaches a 2D texture's first level to the bound framebuffer.</summary>
    public static void AttachTexture(uint texture, int attachment) => framebufferTexture2D(Framebuffer, attachment, Texture2D, texture, 0);

    public static bool Complete() => checkFramebufferStatus(Framebuffer) == FramebufferComplete;

    /// <summary>
    /// The read framebuffer's pixels into <paramref name="into"/>, 4 bytes each in blue, green, red,
    /// alpha order and the bottom row first: the order a software renderer keeps them in, so nothing
    /// is converted while the frame waits.
    /// </summary>
    public static void ReadBgra(int width, int height, byte* into) => readPixels(0, 0, width, height, Bgra, UnsignedByte, into);

    /// <summary>Copies a box of the read framebuffer's buffers (<paramref name="mask"/>) to the same box of the draw framebuffer, resolving samples.</summary>
    public static void Blit(int x, int y, int width, int height, int mask) =>
        blitFramebuffer(x, y, x + width, y + height, x, y, x + width, y + height, mask, Nearest);
}
