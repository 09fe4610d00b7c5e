using Engine;
using Engine.UI;

namespace MyGame.Notifications;

/// <summary>
/// The in-window stand-in for a notification service: a card at the top of the window with the title and text,
/// shown for a few seconds of unscaled time (a paused game still shows it), one at a time in arrival order.
/// A click on the card reports the notification as clicked.
/// </summary>
public sealed class NotificationToast : Behaviour, IPointerClickHandler
{
    /// <summary>Sorting order of the toast's canvas: above the game, below the debug console.</summary>
    public const int SortingOrder = short.MaxValue - 1;

    /// <summary>Seconds one card stays up.</summary>
    public const float ShowSeconds = 4f;

    /// <summary>Cards waiting at most; the oldest waiting one goes first.</summary>
    public const int MaxWaiting = 8;

    private static FontAsset? sharedFont;

    private readonly Queue<LocalNotification> waiting = new();
    private SceneObject? card;
    private RichText? title;
    private RichText? body;
    private float shownFor;

    /// <summary>Raised with the id of a clicked card.</summary>
    public event Action<int>? Clicked;

    /// <summary>The notification on screen now, or null.</summary>
    public LocalNotification? Showing { get; private set; }

    /// <summary>Cards waiting behind the one showing.</summary>
    public int WaitingCount => waiting.Count;

    /// <summary>Makes the overlay object (kept across scene changes) with its canvas.</summary>
    public static NotificationToast Create()
    {
        var holder = new SceneObject("[NotificationToast]", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        SceneObject.DontDestroyOnLoad(holder);
        var scaler = holder.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(CanvasScaler.DesignWidth, CanvasScaler.DesignHeight);
        scaler.MatchWidthOrHeight = 0.5f;
        holder.GetComponent<Canvas>()!.SortingOrder = SortingOrder;
        return holder.AddComponent<NotificationToast>()!;
    }

    /// <summary>Puts a card up now, or after the ones before it.</summary>
    public void Enqueue(LocalNotification notification)
    {
        if (Showing is null)
        {
            Present(notification);
            return;
        }

        if (waiting.Count >= MaxWaiting)
        {
            waiting.Dequeue();
        }

        waiting.Enqueue(notification);
    }

    /// <summary>Takes a card off the screen or out of the queue.</summary>
    public void Withdraw(int id)
    {
        if (waiting.Any(n => n.Id == id))
        {
            var keep = waiting.Where(n => n.Id != id).ToList();
            waiting.Clear();
            foreach (var n in keep)
            {
                waiting.Enqueue(n);
            }
        }

        if (Showing?.Id == id)
        {
            Next();
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Showing is { } n)
        {
            Next();
            Clicked?.Invoke(n.Id);
        }
    }

    protected override void Awake()
    {
        sharedFont = IsAlive(sharedFont) ? sharedFont : FontAsset.Create(new FontAssetSettings { Sources = ["DejaVu Sans", "Liberation Sans", "WenQuanYi Micro Hei"], PointSize = 36 }, "notification toast");
        card = new SceneObject("Card", typeof(RectTransform));
        var rect = (RectTransform)card.Transform;
        rect.SetParent(Transform, false);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -40f);
        rect.SizeDelta = new Vector2(660f, 160f);
        card.AddComponent<Image>()!.Color = new Color(0.2f, 0.22f, 0.3f, 1f);
        card.AddComponent<ToastClickTarget>()!.Owner = this;
        title = Label("Title", new Vector2(0f, 36f), 38f, Color.White);
        body = Label("Text", new Vector2(0f, -30f), 30f, new Color(0.85f, 0.87f, 0.92f, 1f));
        card.SetActive(false);
    }

    protected override void Update()
    {
        if (Showing is null)
        {
            return;
        }

        shownFor += Clock.UnscaledDeltaTime;
        if (shownFor >= ShowSeconds)
        {
            Next();
        }
    }

    private void Next()
    {
        if (waiting.Count > 0)
        {
            Present(waiting.Dequeue());
            return;
        }

        Showing = null;
        card?.SetActive(false);
    }

    private void Present(LocalNotification n)
    {
        Showing = n;
        shownFor = 0f;
        if (title is not null)
        {
            title.Content = n.Title;
        }

        if (body is not null)
        {
            body.Content = n.Text;
        }

        card?.SetActive(true);
    }

    private RichText Label(string name, Vector2 position, float size, Color color)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rect = (RectTransform)obj.Transform;
        rect.SetParent(card!.Transform, false);
        rect.SizeDelta = new Vector2(620f, 60f);
        rect.AnchoredPosition = position;
        var label = obj.AddComponent<RichText>()!;
        label.Font = sharedFont;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleLeft;
        label.EnableWordWrapping = false;
        label.RaycastTarget = false;
        return label;
    }
}
