namespace Tellimo.Login;

/// <summary>A settings asset holding one session record as JSON text, for tools that keep a record at hand.</summary>
public sealed class GameSessionRespondScriptable
{
    public string gameSessionJson = "";

    public string GetGameSessionJson() => gameSessionJson;

    public void SetGameSessionJson(string json) => gameSessionJson = json;
}
