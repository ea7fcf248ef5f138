/*
 * Lists five kinds of content, from templates to whole folders.
 */
namespace Velkin.Game.Content;

public enum ContentKind
{
    Template,
    Sprite,
    Audio,
    Data,
    Folder,
}
