namespace Velkin.Game.Online.Messages;

public sealed partial class BannerSystem
{
    /// <summary>
    /// One banner: its object under the holder (named by its id), the button on it, the "OnAppear" face
    /// with its "Text" and the optional "OnConsume" face with its own.
    /// </summary>
    public sealed class Banner
    {
        public const string OnAppearPath = "OnAppear";
        public const string OnConsumePath = "OnConsume";
        public const string TextName = "Text";
        public const string ButtonPath = "OnAppear/Button";
        public const string ButtonIconPath = "OnAppear/Button/Image";
        public const string RemoteKeyPrefix = "gameover-banner-";

        public string ID = "";
        public GameObject? root;
        public Button? button;
        public Action? onClick;
        public Func<Banner, bool>? eligibilityCheck;
        public GameObject? onAppear;
        public Text? onAppearTxt;
        public GameObject? onConsume;
        public Text? onConsumeTxt;

        public Banner(string id, Transform? holder, Action? onClick, Func<Banner, bool>? isEligible)
        {
            ID = id;
            this.onClick = onClick;
            eligibilityCheck = isEligible;
            var t = holder?.Find(id);
            if (t is null)
            {
                Debug.LogWarning($"BannerSystem: no banner object \"{id}\" under the banner holder");
                return;
            }
            root = t.gameObject;
            button = root.GetComponent<Button>();
            button?.onClick.AddListener(Clicked);
            onAppear = t.Find(OnAppearPath)?.gameObject;
            onAppearTxt = onAppear?.transform.Find(TextName)?.GetComponent<Text>();
            onConsume = t.Find(OnConsumePath)?.gameObject;
            onConsumeTxt = onConsume?.transform.Find(TextName)?.GetComponent<Text>();
        }

        /// <summary>The remote key that can switch this banner off.</summary>
        public string remoteKey => RemoteKeyPrefix + ID.ToLowerInvariant();

        /// <summary>Not switched off remotely, and passing its own test when it has one.</summary>
        public bool eligible => remoteSetting(remoteKey, true) && (eligibilityCheck is not { } check || check(this));

        /// <summary>In a slot, that is anywhere but under the holder.</summary>
        public bool active => root is not null && root && root.transform.parent != bannerRoot;

        private void Clicked()
        {
            onClick?.Invoke();
            if (button?.GetComponent<Animator>() is { } animator) animator.SetTrigger("Normal");
        }

        /// <summary>Each face shows exactly when its message is given, with the message when it is not empty.</summary>
        public void SetFillState(string? onAppearMessage, string? onConsumeMessage)
        {
            SetFace(onAppear, onAppearTxt, onAppearMessage);
            if (onConsume is not null) SetFace(onConsume, onConsumeTxt, onConsumeMessage);
            if (button is not null) button.interactable = onAppearMessage is not null;
        }

        private static void SetFace(GameObject? face, Text? text, string? message)
        {
            face?.SetActive(message is not null);
            if (text is not null && !string.IsNullOrEmpty(message)) text.text = message;
        }

        public void SetVisibleState(bool showOnAppear)
        {
            onAppear?.SetActive(showOnAppear);
            onConsume?.SetActive(!showOnAppear);
            if (button is not null) button.interactable = showOnAppear;
        }

        /// <summary>Restarts a placed banner's animations by switching it off and on.</summary>
        public void Flash()
        {
            if (!active || root is null) return;
            root.SetActive(false);
            root.SetActive(true);
        }

        public void SetActive(bool on) => root?.SetActive(on);

        public void SetBannerColor(Color color)
        {
            if (root?.GetComponent<Graphic>() is { } image) image.color = color;
        }

        public void SetButtonImage(Sprite sprite)
        {
            if (root?.transform.Find(ButtonPath)?.GetComponent<Image>() is { } image) image.sprite = sprite;
        }

        /// <summary>The icon on the banner's button, its colour cycle's end colour and the button's tint.</summary>
        public void SetButtonIcon(Sprite sprite, Color color)
        {
            var buttonObject = root?.transform.Find(ButtonPath);
            if (buttonObject?.Find("Image") is { } iconObject && iconObject.GetComponent<Image>() is { } icon)
            {
                icon.sprite = sprite;
                iconObject.gameObject.SetActive(true);
                colourCycleEnd?.Invoke(iconObject.gameObject, color);
            }
            if (buttonObject?.GetComponent<Image>() is { } image) image.color = color;
        }
    }
}
