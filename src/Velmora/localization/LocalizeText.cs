using Velmora.Localization;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;

/// <summary>Writes the translation of <see cref="key"/> into the text label on its object when created.</summary>
[TemplateComponent]
public sealed class LocalizeText : Behaviour, ILocalized
{
    [TemplateField]
    public string key = "";

    protected override void OnCreate() => OnLocalize();

    public void OnLocalize()
    {
        var text = GetComponent<Text>();
        if (text != null) text.Content = Localize.Instance.Get(key);
    }
}
