namespace Velmora.Localization;

/// <summary>
/// A component that shows texts of the translation table. <see cref="Localize.ChooseLanguage"/> calls
/// <see cref="OnLocalize"/> on every one in the scene, shown or hidden, so each writes its texts again.
/// </summary>
public interface ILocalized
{
    void OnLocalize();
}
