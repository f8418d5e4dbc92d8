using System.Collections;
using System.Text.Json;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Login.Session;
using Tellimo.SDK;

/// <summary>
/// The harness's login screen: an e-mail one-time code gets a developer an access token. A stored token skips straight
/// to the session screen; <see cref="ResetAuthentication"/> (bound to the sign-out button) is the way back to the
/// e-mail view, also the only way out of an expired token.
/// </summary>
public sealed partial class LoginWithEditor : Component
{
    public const int ResendSeconds = 30;

    public InputField? emailInputField;
    public InputField? otpInputField;
    public Button? submitEmailButton;
    public Button? verifyOtpButton;
    public Button? resendOtpButton;
    public Entity? gameSessionPanel;
    public Label? statusText;
    public Label? countdownText;

    /// <summary>The dot before the status line: the accent colour, or the danger colour while the line tells of a failure.</summary>
    public Shape? statusDot;

    /// <summary>The login card; hidden while the session panel shows.</summary>
    public Entity? loginPanel;

    /// <summary>The card's heading, which names the step.</summary>
    public Label? stepTitle;

    /// <summary>The line under the heading and the field's caption, which say what the step asks for.</summary>
    public Label? stepHint;
    public Label? fieldCaption;

    /// <summary>The account strip with the sign-out button; shown while authenticated.</summary>
    public Entity? accountPanel;

    /// <summary>The account strip's line that names who is signed in.</summary>
    public Label? accountName;

    /// <summary>Told the new token after every login, so the session screen never keeps an old one.</summary>
    public GameSessionEditorManager? sessionScreen;

    string? userEmail;
    bool isAuthenticated;
    Routine? countdown;

    public bool IsUserAuthenticated => isAuthenticated;

    public string? GetAuthenticatedUserEmail => isAuthenticated ? userEmail : null;

    /// <summary>The text of the status line.</summary>
    public string Status => statusText?.Text ?? "";

    protected override void OnCreate() => ShowInitialView();

    protected override void OnStart()
    {
        submitEmailButton?.OnClick.AddListener(SubmitEmail);
        verifyOtpButton?.OnClick.AddListener(VerifyOtp);
        resendOtpButton?.OnClick.AddListener(ResendOtp);
        emailInputField?.OnSubmit.AddListener(_ => SubmitEmail());
        otpInputField?.OnSubmit.AddListener(_ => VerifyOtp());
    }

    protected override void OnDestroy()
    {
        submitEmailButton?.OnClick.RemoveListener(SubmitEmail);
        verifyOtpButton?.OnClick.RemoveListener(VerifyOtp);
        resendOtpButton?.OnClick.RemoveListener(ResendOtp);
    }

    void ShowInitialView()
    {
        var tokenPresent = AccessTokenStore.Has;
        Show(otpInputField, false);
        Show(verifyOtpButton, false);
        Show(resendOtpButton, false);
        gameSessionPanel?.SetActive(tokenPresent);
        loginPanel?.SetActive(!tokenPresent);
        accountPanel?.SetActive(tokenPresent);
        Show(emailInputField, !tokenPresent);
        Show(submitEmailButton, !tokenPresent);
        SetInteractable(submitEmailButton, true);
        SetInteractable(verifyOtpButton, true);
        if (countdownText is not null)
            countdownText.Text = "";
        isAuthenticated = tokenPresent;
        if (tokenPresent)
            ShowAccount(AccessTokenStore.Get());
        SetStep("Sign in", "We send a one-time code to your e-mail address.", "E-mail");
        SetStatus(tokenPresent ? "You are already authenticated." : "Enter your email address to receive OTP");
    }

    public void SubmitEmail()
    {
        var email = (emailInputField?.Text ?? "").Trim();
        userEmail = email;
        if (email.Length == 0)
        {
            SetStatus("Please enter a valid email address", problem: true);
            return;
        }
        if (!IsPlainAddress(email))
        {
            SetStatus("Please enter a valid email format", problem: true);
            return;
        }
        StartRoutine(SendOtp(email));
    }

    /// <summary>A mail-address parser must read the whole text as the address: no display name, no angle brackets.</summary>
    public static bool IsPlainAddress(string text) =>
        System.Net.Mail.MailAddress.TryCreate(text, out var address) && address.Address == text && address.DisplayName.Length == 0;

    public void ResendOtp()
    {
        if (string.IsNullOrEmpty(userEmail))
        {
            SetStatus("Email not found. Please enter email again.", problem: true);
            return;
        }
        StartRoutine(SendOtp(userEmail));
    }

    public void VerifyOtp()
    {
        var code = (otpInputField?.Text ?? "").Trim();
        if (code.Length == 0)
        {
            SetStatus("Please enter the OTP", problem: true);
            return;
        }
        StartRoutine(Verify(code));
    }

    IEnumerator SendOtp(string email)
    {
        SetStatus("Sending OTP to your email...");
        SetInteractable(submitEmailButton, false);
        var body = JsonSerializer.Serialize(new Dictionary<string, string> { ["email"] = email });
        Log.Info("Sending OTP to " + Redaction.Json(body));
        var send = HarnessHttp.PostJsonAsync(URLData.SendEmailOtpUrl, body);
        yield return Wait.Until(() => send.IsCompleted);
        var reply = send.Result;
        if (!reply.Ok)
        {
            SetStatus("Failed to send OTP: " + (reply.Reason ?? reply.Error), problem: true);
            Log.Error("OTP Send Error: " + reply.Error);
            SetInteractable(submitEmailButton, true);
            yield break;
        }
        Log.Info("[Login] The code request was answered.");
        OtpResponse? answer;
        try
        {
            answer = JsonSerializer.Deserialize<OtpResponse>(reply.Body ?? "", GameSessionService.Reader);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            Log.Error("Error parsing OTP response: " + e.Message);
            SetStatus("Failed to send OTP. Please try again.", problem: true);
            SetInteractable(submitEmailButton, true);
            yield break;
        }
        if (answer is { isSuccess: true, data.success: true })
        {
            CodeSent();
            yield break;
        }
        SetStatus(
            "Failed to send OTP: " + (string.IsNullOrEmpty(answer?.data?.message) ? "Failed to send OTP" : answer.data.message),
            problem: true
        );
        SetInteractable(submitEmailButton, true);
    }

    void CodeSent()
    {
        Show(emailInputField, false);
        Show(submitEmailButton, false);
        Show(otpInputField, true);
        Show(verifyOtpButton, true);
        Show(resendOtpButton, true);
        SetInteractable(verifyOtpButton, true);
        if (otpInputField is not null)
        {
            otpInputField.Text = "";
            otpInputField.Focus();
        }
        SetStep("Enter your code", "We sent a 6-digit code to " + userEmail + ".", "Code");
        SetStatus("OTP sent! Check your email and enter the code.");
        StopRoutine(countdown);
        countdown = StartRoutine(ResendCountdown());
    }

    IEnumerator ResendCountdown()
    {
        SetInteractable(resendOtpButton, false);
        for (var n = ResendSeconds; n >= 1; n--)
        {
            if (countdownText is not null)
                countdownText.Text = $"Resend OTP in {n}s";
            yield return Wait.Realtime(1);
        }
        SetInteractable(resendOtpButton, true);
        if (countdownText is not null)
            countdownText.Text = "";
        countdown = null;
    }

    IEnumerator Verify(string code)
    {
        SetStatus("Verifying OTP...");
        SetInteractable(verifyOtpButton, false);
        var body = JsonSerializer.Serialize(
            new Dictionary<string, string>
            {
                ["email"] = userEmail ?? "",
                ["otp"] = code,
                ["deviceId"] = DeviceIdentity.Get(),
            }
        );
        var send = HarnessHttp.PostJsonAsync(URLData.VerifyEmailOtpUrl, body);
        yield return Wait.Until(() => send.IsCompleted);
        var reply = send.Result;
        if (!reply.Ok)
        {
            Log.Error("OTP Verify Error: " + reply.Error);
            SetStatus("OTP verification failed: " + (reply.Reason ?? reply.Error), problem: true);
            SetInteractable(verifyOtpButton, true);
            // A refused code is of no more use: the field is emptied for the next try. A code that never reached
            // the service stays, to be sent again.
            if (reply.Body is not null)
                ClearCode();
            yield break;
        }
        AuthResponse? answer;
        try
        {
            answer = JsonSerializer.Deserialize<AuthResponse>(reply.Body ?? "", GameSessionService.Reader);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            Log.Error("Error parsing auth response: " + e.Message);
            SetStatus("OTP verification failed. Please try again.", problem: true);
            SetInteractable(verifyOtpButton, true);
            yield break;
        }
        // An empty token is no login: storing nothing would leave the session screen without one.
        if (answer is { isSuccess: true, data.access_token: { Length: > 0 } token })
        {
            Authenticated(token);
            yield break;
        }
        SetStatus(
            "OTP verification failed: " + (string.IsNullOrEmpty(answer?.data?.message) ? "OTP verification failed" : answer.data.message),
            problem: true
        );
        SetInteractable(verifyOtpButton, true);
        ClearCode();
    }

    void Authenticated(string token)
    {
        isAuthenticated = true;
        AccessTokenStore.Set(token);
        Log.Info("[Login] Authentication succeeded.");
        Show(otpInputField, false);
        Show(verifyOtpButton, false);
        Show(resendOtpButton, false);
        loginPanel?.SetActive(false);
        accountPanel?.SetActive(true);
        ShowAccount(token);
        gameSessionPanel?.SetActive(true);
        SetStatus("Welcome! You are now authenticated. Select a game to play.");
        StopCountdown();
        // A session screen that started before this login holds the old token (or none): hand it the new one.
        if (sessionScreen.IsAlive() && sessionScreen.HasStarted)
            sessionScreen.SetAccessToken(token);
    }

    public void ResetAuthentication()
    {
        userEmail = null;
        isAuthenticated = false;
        AccessTokenStore.Delete();
        Tellimo.SDK.Network.NakamaConnection.SignOut();
        gameSessionPanel?.SetActive(false);
        StopCountdown();
        ShowInitialView();
        SetStatus("Authentication reset. Enter your email address to receive OTP");
    }

    public void ResetStoredPreferences()
    {
        Tellimo.Engine.Storage.Preferences.DeleteAll();
        Tellimo.Engine.Storage.Preferences.Save();
        AccessTokenStore.Delete();
        PlatformPreferences.Store.Save();
        ResetAuthentication();
        Log.Info("[Login] Stored preferences have been reset.");
    }

    void StopCountdown()
    {
        StopRoutine(countdown);
        countdown = null;
        if (countdownText is not null)
            countdownText.Text = "";
        SetInteractable(resendOtpButton, true);
    }

    /// <summary>Puts a failure found elsewhere on the launcher (such as an unreachable service) on the status line.</summary>
    public void ShowProblem(string text) => SetStatus(text, problem: true);

    /// <summary>Puts a plain note from elsewhere on the launcher on the status line.</summary>
    public void ShowNote(string text) => SetStatus(text);

    void SetStatus(string text, bool problem = false)
    {
        if (statusText is not null)
            statusText.Text = text;
        if (statusDot is not null)
        {
            var p = Theme.Current.Palette;
            statusDot.Color = problem ? p.Danger : p.Accent;
        }
    }

    void ClearCode()
    {
        if (otpInputField is null)
            return;
        otpInputField.Text = "";
        otpInputField.Focus();
    }

    /// <summary>Names the signed-in player: the name the token carries, else the address typed at sign-in.</summary>
    void ShowAccount(string token)
    {
        if (accountName is not null)
            accountName.Text = AccessTokenStore.PlayerName(token) ?? userEmail ?? "Signed in";
    }

    void SetStep(string title, string hint, string caption)
    {
        if (stepTitle is not null)
            stepTitle.Text = title;
        if (stepHint is not null)
            stepHint.Text = hint;
        if (fieldCaption is not null)
            fieldCaption.Text = caption;
    }

    static void Show(Component? widget, bool shown) => widget?.Entity.SetActive(shown);

    static void SetInteractable(Selectable? widget, bool on)
    {
        if (widget is not null)
            widget.Interactable = on;
    }
}
