using System.Diagnostics;
using System.Text.Json.Serialization;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The local player's profile: user id, nickname, avatar, chosen agent, and a stored lock that keeps a second
/// process on the same desktop from taking the same profile.
/// </summary>
public sealed class PlayerData : IPlayer
{
    [JsonInclude, JsonPropertyName("_userID")]
    string _userID = "";

    [JsonInclude, JsonPropertyName("_velmarID")]
    string _velmarID = "";

    [JsonInclude, JsonPropertyName("_nickname")]
    string _nickname = "";

    [JsonInclude, JsonPropertyName("_agentID")]
    string _agentID = "";

    [JsonInclude, JsonPropertyName("_avatar")]
    string _avatar = "";

    [JsonInclude, JsonPropertyName("_isLocked")]
    bool _isLocked;

    [JsonInclude, JsonPropertyName("_lastProcessID")]
    int _lastProcessID;

    public PlayerData() { }

    public PlayerData(string userID) => _userID = userID;

    [JsonIgnore]
    public bool IsDirty { get; set; }

    [JsonIgnore]
    public string UserID => _userID;

    /// <summary>Gives a profile read from under <paramref name="userID"/> that id, when the stored record names another.</summary>
    internal void RepairUserID(string userID)
    {
        _userID = userID;
        IsDirty = true;
    }

    /// <summary>A second identity carried along; setting it alone saves nothing.</summary>
    [JsonIgnore]
    public string VelmarID
    {
        get => _velmarID;
        set => _velmarID = value ?? "";
    }

    [JsonIgnore]
    public string Nickname
    {
        get => _nickname;
        set
        {
            _nickname = value ?? "";
            IsDirty = true;
        }
    }

    [JsonIgnore]
    public string Avatar
    {
        get => _avatar;
        set
        {
            _avatar = value ?? "";
            IsDirty = true;
        }
    }

    [JsonIgnore]
    public string AgentID
    {
        get => _agentID;
        set
        {
            _agentID = value ?? "";
            IsDirty = true;
        }
    }

    /// <summary>The chosen agent's template, or the empty reference when the catalog does not know the id.</summary>
    [JsonIgnore]
    public NetworkTemplateId AgentTemplate => Global.Settings?.Agent.GetAgentSetup(AgentID) is { } setup ? setup.AgentTemplate : default;

    public void ClearDirty() => IsDirty = false;

    public void Lock()
    {
        _isLocked = true;
        _lastProcessID = Environment.ProcessId;
    }

    public void Unlock() => _isLocked = false;

    /// <summary>With <paramref name="checkProcess"/>, a lock only counts while the process that took it still runs.</summary>
    public bool IsLocked(bool checkProcess)
    {
        if (!checkProcess || !_isLocked)
            return _isLocked;
        if (_lastProcessID == Environment.ProcessId)
            return false;
        try
        {
            using var process = Process.GetProcessById(_lastProcessID);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
