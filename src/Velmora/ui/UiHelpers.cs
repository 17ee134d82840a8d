using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.Util
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "The helper's name is part of the screens' shared vocabulary.")]
    public static class TextEx
    {
        /// <summary>Replaces the alpha of the label's colour; red, green and blue stay.</summary>
        public static void SetTextAlpha(Text? text, float alpha)
        {
            if (text == null) return;
            text.Color = text.Color.WithAlpha(alpha);
        }
    }

    public static class Sprites
    {
        /// <summary>
        /// The sprite named <paramref name="spriteName"/> (exact, case-sensitive) among the sprites of
        /// the sheet <paramref name="fileName"/>, a folder of images in the resources; null when the
        /// sheet or the name does not exist. The result is the sprite's resource path.
        /// </summary>
        public static string? GetSprite(string fileName, string spriteName)
        {
            IReadOnlyList<string> sprites;
            try
            {
                sprites = Resources.List(fileName, "png");
            }
            catch (ResourceException)
            {
                return null;
            }
            foreach (var path in sprites)
                if (path[(path.LastIndexOf('/') + 1)..] == spriteName) return path;
            return null;
        }
    }
}

namespace Velmora.Util.Constants
{
    /// <summary>The sprite paths of the shared button looks.</summary>
    public static class IMAGE_NAME
    {
        public const string COMMON_BUTTON_ON = "Images/button_positive";
        public const string COMMON_BUTTON_OFF = "Images/button_negative";
        public const string UPGRADE_ON = "Images/upgrade";
        public const string UPGRADE_OFF = "Images/upgrade_off";
    }
}
