namespace Velkin.Game.Online.android.content;

/// <summary>The desktop form of a platform intent: an action with an address, a stream, categories and extras.</summary>
public sealed class Intent
{
    public const string ACTION_MAIN = "android.intent.action.MAIN";
    public const string ACTION_VIEW = "android.intent.action.VIEW";
    public const string ACTION_SEND = "android.intent.action.SEND";
    public const string CATEGORY_HOME = "android.intent.category.HOME";

    private readonly List<string> storedCategories = new();

    public Intent(string action)
    {
        this.action = action;
    }

    public string action { get; }

    /// <summary>The address of a view intent, or the deep link the app was started with.</summary>
    public string? data { get; set; }

    /// <summary>Path of the file a send intent shares.</summary>
    public string? stream { get; set; }

    public string? type { get; set; }

    public string? package { get; private set; }

    public os.Bundle extras { get; } = new();

    public IReadOnlyList<string> categories => storedCategories;

    public Intent AddCategory(string category)
    {
        storedCategories.Add(category);
        return this;
    }

    public Intent SetPackage(string packageName)
    {
        package = packageName;
        return this;
    }

    public os.Bundle getExtras() => extras;

    public string? getDataString() => data;
}
