using Tellimo.Engine;
using Tellimo.Engine.Animation;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI;

/// <summary>
/// The base of every UI component of the game: the components of its own entity that the UI keeps asking for, each
/// looked up once on first use and then kept, a missing one included.
/// </summary>
public abstract class UIBehaviour : Component
{
    CanvasGroup? _canvasGroup;
    Image? _image;
    Label? _text;
    ClipPlayer? _animation;
    Animator? _animator;
    bool _canvasGroupLooked;
    bool _animationLooked;
    bool _animatorLooked;
    bool _imageLooked;
    bool _textLooked;

    public CanvasGroup? CanvasGroup => Cached(ref _canvasGroup, ref _canvasGroupLooked);

    /// <summary>The entity's rect, none for an entity that is not an interface element.</summary>
    public RectTransform? RectTransform => Entity.RectTransform;

    public Image? Image => Cached(ref _image, ref _imageLooked);

    /// <summary>The entity's clip player, which plays its clips by name.</summary>
    public ClipPlayer? Animation => Cached(ref _animation, ref _animationLooked);

    /// <summary>The entity's animator, with its triggers and flags.</summary>
    public Animator? Animator => Cached(ref _animator, ref _animatorLooked);

    /// <summary>The entity's label.</summary>
    public Label? Text => Cached(ref _text, ref _textLooked);

    T? Cached<T>(ref T? field, ref bool looked)
        where T : class
    {
        if (!looked)
        {
            field = GetComponent<T>();
            looked = true;
        }
        return field;
    }

    /// <summary>Forgets a looked-up canvas group after one has been added.</summary>
    protected void ForgetCanvasGroup() => _canvasGroupLooked = false;
}
