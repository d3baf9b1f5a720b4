using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;

namespace Motoville.Game.sound.effects;

/// <summary>
/// Heat of one exhaust pipe under the exhaust cut: after enough seconds of cutting the pipe glows red and its
/// flames show; a longer cut resets it cold. The counter only moves while the cut is worked.
/// </summary>
public sealed class corteEscapamento : Behaviour
{
    /// <summary>Tag of a pipe whose heated material sits in its second slot.</summary>
    public const string InvertMaterialTag = "InvertMaterial";

    /// <summary>The glow put on the hot material: far brighter than any lit colour, so it reads as red-hot.</summary>
    public static readonly Color4 HotEmission = new(100f, 0f, 0f, 100f);

    public GameObject? escapamento;
    public Material? mat1;
    public Material? mat2;
    public GameObject? particle;
    public int inicioAquecimento = 5;
    public int fimAquecimento = 15;
    public float countCorteGiro;
    public int materialIndex;

    protected override void OnStart()
    {
        if (escapamento.Alive() is { } pipe && pipe.Tag == InvertMaterialTag) materialIndex = 1;
    }

    /// <summary>One heating step; called once per frame while the cut is worked.</summary>
    public void EsquentandoEscapamento()
    {
        countCorteGiro += Context.Clock.DeltaTime;
        if (countCorteGiro >= inicioAquecimento && countCorteGiro < fimAquecimento)
        {
            if (mat2 is not null)
            {
                mat2.SetColor(Material.EmissionColorProperty, HotEmission);
                SetMaterial(mat2);
            }
            if (particle.Alive() is { } p && !p.ActiveSelf) p.SetActive(true);
        }
        else if (countCorteGiro >= fimAquecimento)
        {
            ResetEscape();
        }
    }

    /// <summary>Cold material back, flames hidden, counter to zero.</summary>
    public void ResetEscape()
    {
        SetMaterial(mat1);
        particle.Alive()?.SetActive(false);
        countCorteGiro = 0f;
    }

    /// <summary>Puts <paramref name="material"/> into the pipe renderer's slot <see cref="materialIndex"/>.</summary>
    public void SetMaterial(Material? material)
    {
        var renderer = escapamento.Alive()?.GetComponent<Renderer>();
        if (renderer is null) return;
        if (materialIndex < 0 || materialIndex >= renderer.MaterialCount)
        {
            Context.Log.Warning($"corteEscapamento on '{GameObject.Name}': the pipe '{renderer.GameObject.Name}' has no material slot {materialIndex}.");
            return;
        }
        // Called every frame of a hot cut: only touch the list when the slot actually changes.
        if (ReferenceEquals(renderer.GetMaterialForDrawing(materialIndex), material)) return;
        var list = renderer.SharedMaterials;
        list[materialIndex] = material;
        renderer.SharedMaterials = list;
    }
}
