/*
 * The first SetColor saves each element's own colour before painting; ResetColor writes the saved
 * colours back and ends the colouring, so the next SetColor saves afresh.
 */
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI;

/// <summary>Colours a set of graphics together, and gives them back the colours they had before the first colouring.</summary>
[Serializable]
public sealed class UIColoredElements
{
    public Graphic?[] _elements = [];
    Color?[] _originalColors = [];
    Color _currentColor;
    bool _colorSet;

    public void SetColor(Color color, bool force = false)
    {
        // The distance is squared, so 1e-10 means about 0.00001 apart; elements swapped in since
        // need force to be painted.
        if (_colorSet && !force && Distance2(color, _currentColor) < 1e-10f)
            return;
        // Saving again while coloured would record the applied colour as the original.
        if (!_colorSet)
        {
            _originalColors = new Color?[_elements.Length];
            for (var i = 0; i < _elements.Length; i++)
                _originalColors[i] = _elements[i].IsAlive() ? _elements[i]!.Color : null;
        }
        foreach (var element in _elements)
            if (element.IsAlive())
                element.Color = color;
        _currentColor = color;
        _colorSet = true;
    }

    public void ResetColor()
    {
        if (!_colorSet)
            return;
        // Colours are matched by index, and the second bound holds if _elements has grown since
        // the save.
        for (var i = 0; i < _elements.Length && i < _originalColors.Length; i++)
            if (_elements[i].IsAlive() && _originalColors[i] is { } original)
                _elements[i]!.Color = original;
        _colorSet = false;
    }

    static float Distance2(Color a, Color b)
    {
        float r = a.R - b.R,
            g = a.G - b.G,
            bl = a.B - b.B,
            al = a.A - b.A;
        return r * r + g * g + bl * bl + al * al;
    }
}
