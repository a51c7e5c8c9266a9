using Engine;
using Engine.Rendering;

/// <summary>Makes a character weep: tears, a crying face on the first two materials of its look, and a notice.</summary>
public sealed class Crier : Component
{
    /// <summary>Chance that a guest whose looks include the widow wears it.</summary>
    public const float WidowChance = 0.3f;

    private const string textureProperty = Material.BaseMap;

    [Designer]
    public ParticleSystem? cryingVFX;

    [Designer]
    public Texture? cryTexture;

    /// <summary>The interchangeable looks; exactly one is worn.</summary>
    [Designer]
    public SkinnedLook[] allSkins = [];

    [Designer]
    public SkinnedLook? widowSkin;

    private SkinnedLook? skin;
    private Texture? baseTexture;

    /// <summary>Raised after each change of the crying state.</summary>
    public event Action<bool> OnCryingStateChanged = delegate { };

    public SkinnedLook? Skin => skin;

    public void SetCrying(bool isCrying)
    {
        if (isCrying)
        {
            cryingVFX?.Play();
        }
        else
        {
            cryingVFX?.Stop();
        }
        if (skin is not null)
        {
            var materials = skin.Materials;
            var texture = isCrying ? cryTexture : baseTexture;
            for (int i = 0; i < 2 && i < materials.Length; i++)
            {
                materials[i].SetTexture(textureProperty, texture);
            }
            skin.Materials = materials;
        }
        OnCryingStateChanged(isCrying);
    }

    protected override void OnEnabled() => SceneCharacters.For(Scene).Add(this);

    protected override void OnDisabled() => SceneCharacters.For(Scene).Remove(this);

    protected override void OnCreate()
    {
        foreach (var look in allSkins)
        {
            look.SceneObject.SetActive(false);
        }
        skin = ChooseSkin();
        if (skin is null)
        {
            return;
        }
        skin.SceneObject.SetActive(true);
        baseTexture = skin.Materials.Length > 0 ? skin.Materials[0].GetTexture(textureProperty) : null;
    }

    /// <summary>The widow with a chance of 0.3 when she is among the looks, otherwise one of the others at random.</summary>
    private SkinnedLook? ChooseSkin()
    {
        if (allSkins.Length <= 1)
        {
            return allSkins.Length == 1 ? allSkins[0] : null;
        }
        int widowIndex = widowSkin is null ? -1 : Array.IndexOf(allSkins, widowSkin);
        if (widowIndex < 0)
        {
            return allSkins[Scene.Random.Range(0, allSkins.Length)];
        }
        if (Scene.Random.Value < WidowChance)
        {
            return widowSkin;
        }
        int pick = Scene.Random.Range(0, allSkins.Length - 1);
        return allSkins[pick >= widowIndex ? pick + 1 : pick];
    }
}
