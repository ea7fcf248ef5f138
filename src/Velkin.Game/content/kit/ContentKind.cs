/*
 * Tags a manifest entry's kind, which ContentEntry's factory methods set.
 */
namespace Velkin.Game.Content.Kit;

public enum ContentKind
{
    Template,
    Sprite,
    Audio,
    Data,
    Folder,
}
