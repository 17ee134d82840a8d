using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.UI;

/// <summary>The base of every button component of the game: finds the UI button on its object when created.</summary>
public abstract class ButtonBase : Behaviour
{
    public Button? button;

    /// <summary>Subclasses run this first, so <see cref="button"/> is set before they attach their gesture.</summary>
    protected override void OnCreate() => button = GetComponent<Button>();
}
