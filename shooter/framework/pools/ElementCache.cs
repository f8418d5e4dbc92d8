/*
 * Hands out clones of one template by index, growing the list when an index passes its end and
 * never shrinking it. A caller showing three rows fetches 0 to 2, which switches them on, then
 * calls HideAll(3) to switch off what an earlier, longer list left visible.
 */
using Tellimo.Engine;

namespace Tellimo.Shooter.Framework;

/// <summary>A grow-only list of clones of one UI element, made beside it in its layout.</summary>
public sealed class ElementCache<T>
    where T : Component
{
    readonly T m_Template;
    readonly List<T> m_Elements;

    public ElementCache(T template, int initCount)
    {
        m_Template = template;
        m_Elements = new List<T>(initCount * 2);
        // The template is only a source to copy from; left on, it would show as an extra element
        // beside its clones.
        if (template.Entity.ActiveSelf)
            template.Entity.SetActive(false);
        // Kept as it is: one more than asked for.
        while (m_Elements.Count <= initCount)
            CreateElement();
    }

    public int Count => m_Elements.Count;

    public T this[int index] => GetElement(index);

    public T GetElement(int index)
    {
        while (index >= m_Elements.Count)
            CreateElement();
        var element = m_Elements[index];
        if (!element.Entity.ActiveSelf)
            element.Entity.SetActive(true);
        return element;
    }

    public void HideAll(int startIndex)
    {
        for (var i = Math.Max(0, startIndex); i < m_Elements.Count; i++)
            if (m_Elements[i].Entity.ActiveSelf)
                m_Elements[i].Entity.SetActive(false);
    }

    void CreateElement()
    {
        var clone = Cloning.Instantiate(m_Template.Entity, m_Template.Entity.Parent?.Transform);
        m_Elements.Add(clone.GetComponent<T>()!);
    }
}
