/*
 * Numbers the styles 0 to 3, so BoldAndItalic equals Bold | Italic.
 */
namespace Velkin.Engine;

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
