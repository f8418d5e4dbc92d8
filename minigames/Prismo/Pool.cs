namespace Tellimo.Prismo;

/// <summary>One pool definition: the key the game asks for, the template it copies, and how many copies to make.</summary>
public sealed class Pool
{
    public string key = "";

    /// <summary>The content address of the template.</summary>
    public string? assetReference;
    public int size = 10;
}
