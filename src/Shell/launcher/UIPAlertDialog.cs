/*
 * Shows one reusable message box for the launcher. A static entry point finds or builds the single
 * instance, then hands it the texts, button set and actions of this showing. Button clicks run the
 * stored action and deactivate the object instead of destroying it, so the next call fills the
 * same instance again. A call made while the box is up overwrites its texts and actions; nothing
 * is queued.
 */
using Engine;
using Engine.UI;

namespace MyGame;

/// <summary>The launcher's one modal message box: title, message and up to three buttons, each with an optional action.</summary>
public class UIPAlertDialog : UIBehaviour
{
    /// <summary>Resource path of the dialog template.</summary>
    public const string TemplatePath = "AlertDialog/UIPAlertDialog";

    /// <summary>Which buttons a showing offers.</summary>
    public enum BtnType
    {
        Confirm = 0,
        Cancel = 1,
        Close = 2,
        ConfirmClose = 3,
        ConfirmCancelClose = 4,
        ConfirmCancel = 5,
    }

    /// <summary>
    /// Set by ShowDialog and cleared in OnDestroy; it stays set while the dialog is merely hidden.
    /// </summary>
    public static UIPAlertDialog? g_Instance;

    public Button? btnClose;
    public Button? btnCancel;
    public Button? btnConfirm;
    public RichText? txtTitle;
    public RichText? txtContent;
    public RichText? txtCancel;
    public RichText? txtConfirm;

    /// <summary>
    /// The three actions belong to the latest showing: Show overwrites them each time, with null
    /// where the caller gives none.
    /// </summary>
    [NonSerialized]
    public Action? onClose;

    [NonSerialized]
    public Action? onCancel;

    [NonSerialized]
    public Action? onConfirm;

    /// <summary>Shows the dialog, building it under "Canvas" from its template when there is no live one.</summary>
    public static void ShowDialog(string content, BtnType btnType, string txtTitle, string txtConfirm, string txtCancel, Action? onClose, Action? onCancel, Action? onConfirm)
    {
        if (!IsAlive(g_Instance))
        {
            // A failed build leaves this null, so the next ShowDialog call tries to build again.
            g_Instance = Create();
            if (g_Instance is null)
            {
                return;
            }
        }

        g_Instance!.Show(content, btnType, txtTitle, txtConfirm, txtCancel, onClose, onCancel, onConfirm);
    }

    /// <summary>
    /// The string parameters txtConfirm and txtCancel hide the label fields of the same names,
    /// hence the "this." on those two, while plain txtTitle is the label field.
    /// </summary>
    protected void Show(string content, BtnType btnType, string title, string txtConfirm, string txtCancel, Action? onClose, Action? onCancel, Action? onConfirm)
    {
        SetText(txtContent, content);
        SetText(txtTitle, title);
        SetText(this.txtCancel, txtCancel);
        SetText(this.txtConfirm, txtConfirm);

        this.onClose = onClose;
        this.onCancel = onCancel;
        this.onConfirm = onConfirm;

        SetShown(btnClose, false);
        SetShown(btnCancel, false);
        SetShown(btnConfirm, false);
        // ConfirmClose, for example, yields (true, false, true): confirm and close appear and
        // cancel stays hidden. A value outside the enum shows no button.
        var (confirm, cancel, close) = btnType switch
        {
            BtnType.Confirm => (true, false, false),
            BtnType.Cancel => (false, true, false),
            BtnType.Close => (false, false, true),
            BtnType.ConfirmClose => (true, false, true),
            BtnType.ConfirmCancelClose => (true, true, true),
            BtnType.ConfirmCancel => (true, true, false),
            _ => (false, false, false),
        };
        SetShown(btnConfirm, confirm);
        SetShown(btnCancel, cancel);
        SetShown(btnClose, close);

        SceneObject.SetActive(true);
    }

    /// <summary>
    /// Listeners are added once per instance, not per showing; the handlers read the action fields
    /// at click time, so a reused dialog runs the newest actions without being wired again.
    /// </summary>
    protected override void Start()
    {
        btnClose?.OnClick.AddListener(OnBtnClose);
        btnCancel?.OnClick.AddListener(OnBtnCancel);
        btnConfirm?.OnClick.AddListener(OnBtnConfirm);
    }

    protected override void OnDestroy()
    {
        // Another instance being destroyed must not clear the reference to the registered one.
        if (g_Instance == this)
        {
            g_Instance = null;
        }
    }

    private static UIPAlertDialog? Create()
    {
        var template = Resources.Load<Prefab>(TemplatePath);
        if (template is null)
        {
            Log.Error("UIPAlertDialog: template " + TemplatePath + " not found; the dialog cannot be shown");
            return null;
        }

        var canvas = SceneObject.Find("Canvas");
        if (canvas is null)
        {
            Log.Error("UIPAlertDialog: no scene object named Canvas; the dialog is placed at the root");
        }

        var root = template.Instantiate(canvas?.Transform, false);
        root.Transform.LocalPosition = Vector3.Zero;
        root.Transform.LocalScale = Vector3.One;
        var dialog = root.GetComponent<UIPAlertDialog>();
        if (dialog is null)
        {
            Log.Error("UIPAlertDialog: template " + TemplatePath + " carries no UIPAlertDialog");
            // Removes the useless copy from the scene; the null returned below makes ShowDialog
            // give up.
            EngineObject.Destroy(root);
        }

        return dialog;
    }

    private static void SetText(RichText? label, string text)
    {
        if (label is not null)
        {
            // A null text becomes an empty label, so no text of an earlier showing remains.
            label.Content = text ?? "";
        }
    }

    private static void SetShown(Button? button, bool shown)
    {
        if (button is not null)
        {
            button.SceneObject.SetActive(shown);
        }
    }

    private void OnBtnClose()
    {
        onClose?.Invoke();
        SceneObject.SetActive(false);
    }

    private void OnBtnCancel()
    {
        onCancel?.Invoke();
        SceneObject.SetActive(false);
    }

    private void OnBtnConfirm()
    {
        onConfirm?.Invoke();
        SceneObject.SetActive(false);
    }
}
