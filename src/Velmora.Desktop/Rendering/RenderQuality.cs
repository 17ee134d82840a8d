namespace Velmora.Desktop.Rendering;

/// <summary>How much the picture spends on smooth edges. Auto picks by the renderer the window gets.</summary>
public enum RenderQuality
{
    /// <summary>Multisampling on a hardware renderer; on a software one none, the render scale spending the CPU on resolution.</summary>
    Auto,

    /// <summary>No multisampling; a cheap edge filter over the scene.</summary>
    Low,

    /// <summary>Multisampling everywhere, whatever it costs.</summary>
    High,
}
