using Velmora.Manager;
using Velmora.Model;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;

namespace Velmora.Tests.Fixtures;

/// <summary>The scene objects that hold the game's progress, in the order the game scene lists them.</summary>
internal static class ProgressScene
{
    /// <summary>A main scene with the player model, the dialog manager and, when asked, the offline earnings.</summary>
    public static string Json(bool withMoneyManager = true) => $$"""
        { "objects": [
          { "name": "PlayerDataManager", "components": [ { "type": "PlayerDataManager", "player": "@PlayerDataManager/Player:Player" } ],
            "children": [ { "name": "Player", "components": [ { "type": "Player" } ] } ] },
          { "name": "DialogManager", "components": [ { "type": "DialogManager" } ] }
          {{(withMoneyManager ? """, { "name": "MoneyManager", "components": [ { "type": "MoneyManager" } ] }""" : "")}}
        ] }
        """;

    public static TempResources Resources(bool withMoneyManager = true) =>
        ShippedCopy.Create().Write("Scenes/MainScene.json", Json(withMoneyManager));

    public static Player Player => PlayerDataManager.Instance!.Player;
    public static DialogManager Dialogs => DialogManager.Instance!;
    public static MoneyManager Money => Engine.Current.FindObjectOfType<MoneyManager>()!;
}

/// <summary>A started main scene with its own resources and data folder, torn down together.</summary>
internal sealed class ProgressWorld : IDisposable
{
    public ProgressWorld(bool withMoneyManager = true, Action<TempResources>? arrange = null, DateTime? clockStart = null, bool start = true)
    {
        Res = ProgressScene.Resources(withMoneyManager);
        arrange?.Invoke(Res);
        Host = TestGame.NewHost(resourcesRoot: Res.Root, clockStart: clockStart);
        Data = new TestData();
        if (start) Host.Engine.LoadScene("MainScene");
    }

    public GameHost Host { get; }
    public TempResources Res { get; }
    public TestData Data { get; }

    public void Dispose()
    {
        Data.Dispose();
        Res.Dispose();
    }
}
