using Tellimo.Engine;

namespace Tellimo.Prismo;

/// <summary>One pool definition: the key the game asks for, the template it copies, and how many copies to make.</summary>
public sealed class Pool
{
    public string key = "";
    public Template? assetReference;
    public int size = 10;
}
