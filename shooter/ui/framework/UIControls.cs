using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI;

/// <summary>The controls the game's screen builders add: the UI's own button, toggle and slider.</summary>
public sealed class UIControls : ControlKinds
{
    public static readonly UIControls Kinds = new();

    public override Button AddButton(Entity e) => e.AddComponent<UIButton>();

    public override Toggle AddToggle(Entity e) => e.AddComponent<UIToggle>();

    public override Slider AddSlider(Entity e) => e.AddComponent<UISlider>();
}
