namespace Velmora.Platform.Ui;

/// <summary>A component on a button's object that hears the button's presses.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown();
}

/// <summary>A component on a button's object that hears the end of a press that began on the button.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp();
}

/// <summary>A component on a button's object that hears its clicks.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick();
}
