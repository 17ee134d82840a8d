using Velmora.Model;
using Velmora.Platform.Core;
using Velmora.Util;

namespace Velmora.Manager;

/// <summary>The process-wide holder of the one <see cref="Model.Player"/>.</summary>
[TemplateComponent]
public sealed class PlayerDataManager : Singleton<PlayerDataManager>
{
    private Player? player;

    /// <summary>The player model; the scene layout attaches it.</summary>
    [Velmora.Platform.Core.TemplateField]
    public Player Player
    {
        get => player ?? throw new InvalidOperationException("PlayerDataManager has no Player attached");
        set => player = value;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        GameObject.KeepOnLoad();
    }
}
