/*
 * Names the four pairings of bold and italic; Normal is the default value.
 */
namespace Velkin.Engine.UI.Typography;

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
