/*
 * Exercises the dialog manager in a running test world: which dialog counts as current, what Show,
 * Hide and Clear do to the registry, and when the objects themselves go. Every test but the last
 * builds its own ProgressWorld without a money manager and then takes the manager from
 * ProgressScene.Dialogs. Dialogs live in numbered slots, and the one in the highest occupied slot
 * is current, which is not necessarily the one shown last. The last test checks that slot
 * numbering on a bare SlotMap.
 */
using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Platform.Core;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Screens;

public sealed class DialogManagerTests
{

    [Fact]
    public void Showing_twice_returns_the_same_dialog_and_the_last_shown_is_current()
    {
        using var world = new ProgressWorld(withMoneyManager: false);
        var dm = ProgressScene.Dialogs;
        var host = world.Host;
        var top = dm.Show(DialogId.TopDialog);
        Assert.Same(top, dm.Show(DialogId.TopDialog));
        Assert.Equal(1, dm.GetDialogCount());
        Assert.Equal("TopDialog", top.Name);
        // A dialog is a root object, with no parent in the scene.
        Assert.Null(top.Transform.Parent);

        var resume = dm.Show(DialogId.ResumeDialog);
        Assert.Same(resume, dm.GetCurrentDialog());
        Assert.False(dm.isCurrentDialogId(DialogId.TopDialog));
        Assert.True(dm.isCurrentDialog(resume));
        Assert.False(dm.isCurrentDialog(top));

        dm.Hide(DialogId.ResumeDialog);
        // The entry goes at once; the object at the end of the frame.
        Assert.True(dm.isCurrentDialogId(DialogId.TopDialog));
        // IsDestroyed turns true within Hide, while Engine.Objects drops the object only when the
        // frame ends, so the Step below has to come before the last check.
        Assert.True(resume.IsDestroyed);
        host.Step();
        Assert.DoesNotContain(resume, host.Engine.Objects);
    }

    [Fact]
    public void An_empty_manager_has_no_current_dialog()
    {
        using var world = new ProgressWorld(withMoneyManager: false);
        var dm = ProgressScene.Dialogs;
        Assert.Equal(0, dm.GetDialogCount());
        Assert.Null(dm.GetCurrentDialog());
        // With no dialog open GetCurrentDialog returns null, so a bare reference comparison would
        // report null as the current dialog; the manager has to answer false for it.
        Assert.False(dm.isCurrentDialog(new GameObject("x")));
        Assert.False(dm.isCurrentDialog(null));
        foreach (var id in Enum.GetValues<DialogId>()) Assert.False(dm.isCurrentDialogId(id));
        // An enum result has no null to stand for "none", so asking for the current id of an empty
        // manager throws where GetCurrentDialog returns null.
        Assert.Throws<InvalidOperationException>(() => dm.GetCurrentDialogId());
    }

    [Fact]
    public void Hiding_what_is_not_registered_changes_nothing()
    {
        using var world = new ProgressWorld(withMoneyManager: false);
        var dm = ProgressScene.Dialogs;
        var top = dm.Show(DialogId.TopDialog);
        // It bears the name of the registered dialog on purpose: Hide by object goes by identity,
        // so a namesake neither closes the real dialog nor is destroyed itself.
        var stranger = new GameObject("TopDialog");
        dm.Hide(DialogId.ResultDialog);
        dm.Hide(stranger);
        Assert.Equal(1, dm.GetDialogCount());
        Assert.False(stranger.IsDestroyed);
        Assert.False(top.IsDestroyed);

        dm.Hide(top);
        Assert.Equal(0, dm.GetDialogCount());
        Assert.True(top.IsDestroyed);
    }

    [Fact]
    public void A_dialog_shown_after_hiding_one_below_takes_its_slot_and_does_not_become_current()
    {
        using var world = new ProgressWorld(withMoneyManager: false);
        var dm = ProgressScene.Dialogs;
        dm.Show(DialogId.TopDialog);
        var resume = dm.Show(DialogId.ResumeDialog);
        dm.Hide(DialogId.TopDialog);
        dm.Show(DialogId.ResultDialog);
        // TopDialog had slot 0 and ResumeDialog slot 1. Hiding TopDialog frees slot 0,
        // ResultDialog moves into it, and ResumeDialog in slot 1 stays the highest and so the
        // current one.
        Assert.Equal(DialogId.ResumeDialog, dm.GetCurrentDialogId());
        Assert.True(dm.isCurrentDialog(resume));
        Assert.Equal([DialogId.ResultDialog, DialogId.ResumeDialog], dm.GetOpenDialogIds()); // bottom to top
    }

    [Fact]
    public void Clear_destroys_every_dialog_and_forgets_the_slots()
    {
        using var world = new ProgressWorld(withMoneyManager: false);
        var dm = ProgressScene.Dialogs;
        var shown = new[] { dm.Show(DialogId.TopDialog), dm.Show(DialogId.ResumeDialog), dm.Show(DialogId.ResultDialog) };
        // This leaves a vacated slot behind before Clear, and this dialog is destroyed by Hide
        // while the other two are left for Clear.
        dm.Hide(DialogId.TopDialog);
        dm.Clear();
        Assert.All(shown, d => Assert.True(d.IsDestroyed));
        Assert.Equal(0, dm.GetDialogCount());

        dm.Show(DialogId.ResultDialog);
        dm.Show(DialogId.TopDialog);
        // Holds only if no vacated slot is remembered. Were slots 0, 1 and 2 still queued for
        // reuse in that order, ResultDialog would get 2 and TopDialog 1, and ResultDialog would be
        // current.
        Assert.Equal(DialogId.TopDialog, dm.GetCurrentDialogId());
    }

    [Fact]
    public void The_manager_and_its_dialogs_survive_a_reload_that_brings_a_duplicate()
    {
        using var world = new ProgressWorld(withMoneyManager: false);
        var dm = ProgressScene.Dialogs;
        var host = world.Host;
        host.Engine.LoadScene("MainScene");
        // The surplus manager is an object that leaves at the end of a frame, so the step is
        // needed before managers are counted.
        host.Step();
        Assert.Same(dm, DialogManager.Instance);
        Assert.Single(host.Engine.FindObjectsOfType<DialogManager>());
        dm.Show(DialogId.TopDialog);
        Assert.Equal(1, dm.GetDialogCount());
    }

    /// <summary>
    /// Null stands for a deleted file; the other case is well-formed JSON that names a component
    /// type which cannot be resolved.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"name\": \"ResultDialog\", \"components\": [{\"type\": \"NoSuchType\"}]}")]
    public void A_missing_or_broken_template_is_left_by_the_preload_and_fails_at_show_registering_nothing(string? text)
    {
        using var world = new ProgressWorld(withMoneyManager: false);
        var dm = ProgressScene.Dialogs;
        // The template is spoilt in the world's own resource folder, and before Preload, so that
        // both the preload and Show meet the bad state.
        var file = Path.Combine(world.Res.Root, "Prefabs/Dialogs/ResultDialog.json");
        if (text == null) File.Delete(file);
        else File.WriteAllText(file, text);

        // The run's start preloads the dialog: a bad file must not stop the run from starting.
        DialogManager.Preload(DialogId.ResultDialog);
        // The two cases may raise different exception types, so either is accepted, but the
        // message must name the resource path. The count of 0 then shows that a failed Show leaves
        // no half-made entry.
        var e = Assert.ThrowsAny<Exception>(() => dm.Show(DialogId.ResultDialog));
        Assert.True(e is ResourceException or TemplateException, e.ToString());
        Assert.Contains("Prefabs/Dialogs/ResultDialog", e.Message, StringComparison.Ordinal);
        Assert.Equal(0, dm.GetDialogCount());
    }

    [Fact]
    public void A_dialog_destroyed_behind_the_manager_reads_as_absent_and_is_made_again()
    {
        using var world = new ProgressWorld(withMoneyManager: false);
        var dm = ProgressScene.Dialogs;
        var top = dm.Show(DialogId.TopDialog);
        // Destroying the object directly bypasses Hide, so the manager is not told. Lookups must
        // therefore test whether the stored object is still alive, and the final count of 1 shows
        // the dead entry is replaced and not kept beside the new one.
        top.Destroy();
        Assert.Null(dm.GetDialog(DialogId.TopDialog));
        Assert.False(dm.isCurrentDialog(top));
        var again = dm.Show(DialogId.TopDialog);
        Assert.NotSame(top, again);
        Assert.Equal(1, dm.GetDialogCount());
    }

    [Fact]
    public void Slots_are_reused_most_recently_vacated_first_and_Clear_starts_numbering_again()
    {
        var map = new SlotMap<string, int>();
        map.Add("a", 0); map.Add("b", 1); map.Add("c", 2);
        // Slots a=0, b=1, c=2 become free in the order 0, 2. The last one freed is handed out
        // first, so d gets 2 and e gets 0, and listing by slot gives e, b, d.
        map.Remove("a"); map.Remove("c");
        map.Add("d", 3); // takes c's slot (vacated last)
        map.Add("e", 4); // then a's
        Assert.Equal(["e", "b", "d"], map.Entries().Select(e => e.Key));

        // Frees slot 0 just before Clear, so that Clear has a vacancy to forget; x and y must then
        // get slots 0 and 1, which makes y the last.
        map.Remove("e");
        map.Clear();
        map.Add("x", 5); map.Add("y", 6);
        Assert.Equal(["x", "y"], map.Entries().Select(e => e.Key));
        Assert.True(map.TryGetLast(out var last, out _));
        Assert.Equal("y", last);
    }
}
