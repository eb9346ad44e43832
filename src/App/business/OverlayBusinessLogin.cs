using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The staff login: e-mail and masked password, submit and close, a busy panel while the login and the code
/// request that follows it run, and an error text after a failed attempt (the fields are emptied then).
/// </summary>
public sealed class OverlayBusinessLogin : Component
{
    public Button? ButtonSubmit;
    public Button? ButtonClose;
    public InputField? InputEmail;
    public InputField? InputPassword;
    public Element? TextError;
    public Element? PanelForm;
    public Element? PanelBusy;

    protected override void Awake()
    {
        ButtonSubmit?.OnClick.AddListener(handleSubmitLogin);
        ButtonClose?.OnClick.AddListener(handleCloseWindow);
        InputPassword?.OnSubmit.AddListener(submitFromKeyboard);
        PanelForm?.SetActive(true);
        PanelBusy?.SetActive(false);
        TextError?.SetActive(false);
    }

    public void handleSubmitLogin()
    {
        if (!AppController.InternetAvailable)
        {
            AppController.ShowNotificationFromCopyId("NoInternetConnection");
            Destroy(Element);
            return;
        }
        PanelForm?.SetActive(false);
        PanelBusy?.SetActive(true);
        TextError?.SetActive(false);
        StartTask(BusinessController.LoginUser(InputEmail?.Text ?? "", InputPassword?.Text ?? "", handleLoginComplete));
    }

    public void handleLoginComplete(bool success)
    {
        if (!success)
        {
            PanelForm?.SetActive(true);
            PanelBusy?.SetActive(false);
            InputEmail?.SetTextWithoutNotify("");
            InputPassword?.SetTextWithoutNotify("");
            TextError?.SetActive(true);
            return;
        }
        // The password is not needed any more: nothing of it stays on the screen.
        InputPassword?.SetTextWithoutNotify("");
        StartTask(BusinessController.RequestNewBusinessCodes(handleBusinessCodesRecieved, -1));
        TextError?.SetActive(false);
    }

    public void handleBusinessCodesRecieved(bool success)
    {
        if (BusinessController.NumberOfCodesRemaining > BusinessController.BusinessCodesWarning) BusinessController.ShowNewCodesAdded();
        else BusinessController.CheckAndShowCodeWarning();
        Destroy(Element);
    }

    public void handleCloseWindow() => Destroy(Element);

    private void submitFromKeyboard(string _)
    {
        if (PanelForm is null || PanelForm.ActiveSelf) handleSubmitLogin();
    }

    protected override void OnDestroy()
    {
        ButtonSubmit?.OnClick.RemoveListener(handleSubmitLogin);
        ButtonClose?.OnClick.RemoveListener(handleCloseWindow);
        InputPassword?.OnSubmit.RemoveListener(submitFromKeyboard);
    }
}
