using Velmora.Desktop;
using Velmora.Platform.Ui;

namespace Velmora.Tests.Fixtures;

/// <summary>Clicks on the pause menu of a session, put on the session's timeline.</summary>
internal static class MenuClicks
{
    // A press on the menu part at its centre, let go a frame later, as a player clicks it.
    public static void Click(SessionDriver session, int frame, string path)
    {
        session.Host.At(frame, _ =>
        {
            var rect = session.Menu.Root!.Transform.FindPath(path)!.GameObject.GetComponent<RectTransform>()!;
            var p = ReferenceFrame.ReferenceToScreen(rect.Rect.Center, session.Host.Input.ScreenSize);
            session.Host.PointerDown(p.X, p.Y);
        });
        session.Host.At(frame + 1, h => h.PointerUp());
    }
}
