// Answers of the two login calls, read without regard to case.

public sealed class OtpResponse
{
    /// <summary>
    /// The code step opens only when this and data.success are both true; otherwise data.message,
    /// or a stock text if empty, is shown.
    /// </summary>
    public bool isSuccess;
    public OtpResponseData? data;
}

public sealed class OtpResponseData
{
    public bool success;
    public string? message;
    public string? otp;
}

public sealed class AuthResponse
{
    public bool isSuccess;
    public AuthResponseData? data;
}

public sealed class AuthResponseData
{
    /// <summary>
    /// Null or empty counts as a failed login, even when isSuccess is true.
    /// </summary>
    public string? access_token;
    public string? message;
    public AuthUserData? user;
}

public sealed class AuthUserData
{
    public string? id;
    public string? username;
    public string? name;
    public AuthAvatarData? avatar;
    public bool isProfileComplete;
}

public sealed class AuthAvatarData
{
    public string? jpg;
    public string? pdf;
    public string? png;
    public string? svg;
}
