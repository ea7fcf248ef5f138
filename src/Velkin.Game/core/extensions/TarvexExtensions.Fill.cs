using System.Collections.ObjectModel;

namespace Velkin.Game.Core;

public static partial class TarvexExtensions
{
    private static readonly Dictionary<Type, Action<object, object?>> FillRules = new()
    {
        [typeof(Button)] = (element, content) =>
        {
            if (content is Action click)
                ((Button)element).onClick.AddListener(click);
        },
        [typeof(Toggle)] = (element, content) =>
        {
            if (content is Action<bool> changed)
                ((Toggle)element).onValueChanged.AddListener(changed);
        },
        [typeof(Image)] = (element, content) => ((Image)element).sprite = content as Sprite,
        [typeof(Text)] = (element, content) => ((Text)element).text = content as string ?? "",
    };

    /// <summary>
    /// The fill rule per exact interface element type: buttons and toggles gain a listener, images (and the
    /// toolkit's image kinds that register themselves, such as distance-field images) a sprite, texts a string.
    /// </summary>
    public static readonly IReadOnlyDictionary<Type, Action<object, object?>> UIFillRequests = new ReadOnlyDictionary<Type, Action<object, object?>>(FillRules);

    /// <summary>Adds the fill rule of an element type from a layer above (its static constructor calls this).</summary>
    public static void RegisterFillRule(Type elementType, Action<object, object?> fill) => FillRules[elementType] = fill;

    /// <summary>Fills the element by its exact type's rule; any other type is left unchanged.</summary>
    public static void Set(this UIBehaviour element, object? content)
    {
        if (UIFillRequests.TryGetValue(element.GetType(), out Action<object, object?>? fill))
            fill(element, content);
    }

    public static void Set(this Button button, Action onClick) => Set((UIBehaviour)button, onClick);

    /// <summary>Shows the graphic exactly when there is content, and fills it then.</summary>
    public static void SetActiveContent(this Graphic graphic, object? content)
    {
        graphic.gameObject.SetActive(content != null);
        if (content != null)
            graphic.Set(content);
    }
}
