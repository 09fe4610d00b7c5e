using Engine;

namespace Language;

/// <summary>Shows the scene objects listed under the current language and hides those listed under the others.</summary>
/// <remarks>
/// There is no language-change broadcast: the objects follow a new language when this component is next
/// enabled or when an entry is set.
/// </remarks>
[ExecuteInEditMode]
public partial class SceneObjectLanguage : Behaviour
{
    /// <summary>The entries; several may carry one code, and lookups take the first.</summary>
    public List<LanguageObject> m_Items = new();

    /// <summary>Replaces the object of the first entry of <paramref name="lan"/>, or appends an entry, then applies the current language.</summary>
    public void SetLanguageValue(string lan, SceneObject? go)
    {
        var item = m_Items.Find(i => string.Equals(i.lan, lan, StringComparison.Ordinal));
        if (item is null)
        {
            m_Items.Add(new LanguageObject { lan = lan, sceneObject = go });
        }
        else
        {
            item.sceneObject = go;
        }

        Refresh();
    }

    /// <summary>The object of the first entry of <paramref name="lan"/>, or null.</summary>
    public SceneObject? GetLanguageValue(string lan) =>
        m_Items.Find(i => string.Equals(i.lan, lan, StringComparison.Ordinal))?.sceneObject;

    protected override void OnEnable() => Refresh();

    // Every entry is applied in list order, so an object listed under two codes ends in the state of its last entry.
    private void Refresh()
    {
        foreach (var item in m_Items)
        {
            if (IsAlive(item.sceneObject))
            {
                item.sceneObject!.SetActive(LanguageSource.IsCurrentLanguage(item.lan));
            }
        }
    }
}
