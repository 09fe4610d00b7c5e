/*
 * Sends the build's agent id, version number, package name and signature hash to the server, then
 * waits for the reply on the event bus; OnUpdate does nothing, so only bus messages and dialog
 * buttons move the launch on. A readable answer is first copied into AppInfo, and its result code
 * then either enters FsmUpdateRes or opens a dialog. Failed requests and unreadable answers lead
 * to a retry dialog whose button sends the request again while the state stays entered.
 */
using Engine;
using Engine.Services;
using MyGame.Http;

namespace MyGame;

/// <summary>Second launch state: asks the game server whether this build may run and acts on the answer.</summary>
public class FsmCheckVersion : IStateNode
{
    private StateMachine? _machine;
    /// <summary>
    /// Both delegates are built once, so OnExit removes the very objects that OnEnter registered.
    /// </summary>
    private readonly Action<HttpMessage> onResponse;
    private readonly Action<HttpResponseError> onError;

    public FsmCheckVersion()
    {
        onResponse = HandleHttpResponse;
        onError = HandleHttpError;
    }

    public void OnCreate(StateMachine machine) => _machine = machine;

    public void OnEnter()
    {
        // Listening starts before the request goes out, so no reply can arrive unheard.
        EventBus.AddListener(onResponse);
        EventBus.AddListener(onError);
        SendCheckVersionRequest();
        // The task is not awaited: the package's cache read overlaps the wait for the server.
        _ = FsmUpdateRes.PrepareInitPackage();
    }

    public void OnUpdate()
    {
    }

    public void OnExit()
    {
        EventBus.RemoveListener(onResponse);
        EventBus.RemoveListener(onError);
    }

    private static void SendCheckVersionRequest()
    {
        var request = new CheckVersionProto.Request
        {
            iAgentID = AppInfo.Instance.agentId,
            iVersionNum = PlatformAPI.GetVersionNum(),
            szPkgName = PlatformAPI.GetSelfPackageName(),
            szApkSignMd5 = PlatformAPI.GetSelfAppSign(),
        };
        HttpManager.SendObject(MsgType.checkVersion, request);
    }

    private void HandleHttpResponse(HttpMessage message)
    {
        // The bus carries answers to other requests too, such as the app-open report sent by
        // FsmStartMain.
        if (message.msgType != (int)MsgType.checkVersion)
        {
            return;
        }

        CheckVersionProto.Response? answer;
        try
        {
            answer = Json.FromJson<CheckVersionProto.Response>(message.data ?? "");
        }
        catch (JsonFormatException e)
        {
            // An answer we cannot read is as good as none: the user gets the retry of a failed request.
            Log.Error("FsmCheckVersion: the version answer is not readable: " + e.Message);
            answer = null;
        }

        if (answer is null)
        {
            ShowRetry(LanguageStaticText.GetLanguageText("txt_neterror"));
            return;
        }

        var info = AppInfo.Instance;
        // These must be stored before any state change, because FsmUpdateRes builds its host
        // address from cdnUrl and serverVer: version 12 gives a folder ending in qv_12. The cdnUrl
        // read from the net table is replaced here, even by an empty text.
        info.cdnUrl = answer.cdnUrl ?? "";
        info.downloadUrl = answer.downloadUrl ?? "";
        info.gameUrl = answer.gameUrl ?? "";
        info.serverVer = answer.iServerVersionNum;
        info.ts = answer.ts;
        info.zone = answer.zone;

        var text = answer.szMsgText ?? "";
        var storePage = answer.downloadUrl ?? "";
        switch (answer.iResult)
        {
            case 0:
                _machine!.ChangeState<FsmUpdateRes>();
                break;
            // Optional update: cancelling continues the launch, confirming opens the store page
            // and leaves this state current.
            case 1:
                Show(text, UIPAlertDialog.BtnType.ConfirmCancel,
                    onCancel: () => _machine!.ChangeState<FsmUpdateRes>(),
                    onConfirm: () => PlatformAPI.OpenAppStore(storePage));
                break;
            // Mandatory update: the only button opens the store, so nothing here leads on to
            // FsmUpdateRes.
            case 2:
                Show(text, UIPAlertDialog.BtnType.Confirm, onCancel: null, onConfirm: () => PlatformAPI.OpenAppStore(storePage));
                break;
            default:
                ShowRetry(text);
                break;
        }
    }

    private void HandleHttpError(HttpResponseError message)
    {
        Log.Error("Http Error! msgType=" + message.msgType + ",type=" + message.errorType + ",errorMsg=" + message.errorMsg);
        ShowRetry(LanguageStaticText.GetLanguageText("txt_neterror"));
    }

    /// <summary>
    /// Resends without entering the state again, so the listeners are not registered twice.
    /// </summary>
    private static void ShowRetry(string content) =>
        Show(content, UIPAlertDialog.BtnType.Confirm, onCancel: null, onConfirm: SendCheckVersionRequest);

    private static void Show(string content, UIPAlertDialog.BtnType buttons, Action? onCancel, Action? onConfirm) =>
        UIPAlertDialog.ShowDialog(
            content,
            buttons,
            LanguageStaticText.GetLanguageText("txt_tips"),
            LanguageStaticText.GetLanguageText("txt_confirm"),
            LanguageStaticText.GetLanguageText("txt_cancel"),
            null,
            onCancel,
            onConfirm);
}
