using Engine;
using Engine.UI;

namespace MyGame.Notifications;

/// <summary>Hands clicks on the toast's card to the toast, which lives on the card's parent.</summary>
internal sealed class ToastClickTarget : Behaviour, IPointerClickHandler
{
    public NotificationToast? Owner { get; set; }

    public void OnPointerClick(PointerEventData eventData) => Owner?.OnPointerClick(eventData);
}
