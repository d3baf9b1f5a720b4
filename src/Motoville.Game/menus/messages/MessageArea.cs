/*
 * Draws the queue held by MessageCenter and keeps no messages of its own. After each frame it ages
 * the notes, rewrites slots and modal if the version has moved, then updates the fade. Slots and
 * labels are paired by index, and notes beyond the last slot are not drawn. Dismiss only changes
 * the queue; the panel closes when OnAfterFrame next sees the new version.
 */
using Motoville.Engine.Core;
using Motoville.Engine.UI;

namespace Motoville.Game.menus.messages;

/// <summary>
/// Shows the <see cref="MessageCenter"/>'s notes in a few fixed slots and its modal over a dimmed screen.
/// Labels change only when the messages do; fading only touches colours.
/// </summary>
public sealed class MessageArea : Behaviour
{
    public List<Image> toastSlots = new();
    public List<TextLabel> toastLabels = new();
    public GameObject? modal;
    public TextLabel? modalTitle;
    public TextLabel? modalText;
    public Button? modalOk;

    /// <summary>
    /// The queue's version starts at 0, so -1 forces a full write on the first pass.
    /// </summary>
    private int shownVersion = -1;

    protected override void OnStart() => modalOk?.OnClick.AddListener(Dismiss);

    protected override void OnDestroyed() => modalOk?.OnClick.RemoveListener(Dismiss);

    public void Dismiss() => MessageCenter.DismissModal(Context);

    protected override void OnAfterFrame()
    {
        // Ageing comes first so that a note expiring now raises the version read below and leaves
        // its slot in this same pass.
        MessageCenter.Age(Context, Context.Clock.UnscaledDeltaTime);
        var toasts = MessageCenter.Toasts(Context);
        int version = MessageCenter.Version(Context);
        if (version != shownVersion)
        {
            shownVersion = version;
            for (int i = 0; i < toastSlots.Count; i++)
            {
                bool used = i < toasts.Count;
                if (toastSlots[i].GameObject.ActiveSelf != used) toastSlots[i].GameObject.SetActive(used);
                if (used && i < toastLabels.Count) toastLabels[i].Text = toasts[i].Text;
            }
            var m = MessageCenter.Modal(Context);
            if (modal && modal!.ActiveSelf != (m is not null)) modal.SetActive(m is not null);
            if (m is not null)
            {
                if (modalTitle is not null) modalTitle.Text = m.Title;
                if (modalText is not null) modalText.Text = m.Text;
            }
        }
        // Fading does not raise the version, so this runs each frame: at age 4.4 of 5 seconds the
        // opacity is 0.6.
        for (int i = 0; i < toastSlots.Count && i < toasts.Count; i++)
        {
            float a = toasts[i].Opacity;
            toastSlots[i].StateTint = new Engine.Maths.Color4(1f, 1f, 1f, a);
            if (i < toastLabels.Count) toastLabels[i].StateTint = new Engine.Maths.Color4(1f, 1f, 1f, a);
        }
    }
}
