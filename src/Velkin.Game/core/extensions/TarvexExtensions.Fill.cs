using System.Collections.ObjectModel;

namespace Velkin.Game.Core;

public static partial class TarvexExtensions
{
    /// <summary>The fill rule per exact interface element type: buttons and toggles gain a listener, images and distance-field images a sprite, texts a string.</summary>
    public static readonly IReadOnlyDictionary<Type, Action<object, object?>> UIFillRequests = new ReadOnlyDictionary<Type, Action<object, object?>>(new Dictionary<Type, Action<object, object?>>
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
        [typeof(UI.SdfImage)] = (element, content) => ((UI.SdfImage)element).sprite = content as Sprite,
        [typeof(Text)] = (element, content) => ((Text)element).text = content as string ?? "",
    });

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
