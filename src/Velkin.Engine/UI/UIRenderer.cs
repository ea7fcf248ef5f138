namespace Velkin.Engine;

internal static class UIRenderer
{
    public static void Draw(List<Canvas> roots) { }
}
