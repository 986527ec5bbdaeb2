using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Level;

/// <summary>Scrolls a texture of its object's own material with the game clock (road arrows, water).</summary>
public sealed class UVScroller_C : Behaviour
{
    public const string MainTexture = "_MainTex";

    public float scrollSpeed = 1f;
    public float MainoffsetX;
    public float MainoffsetY;
    public bool UseCustomTex;
    public string CustomTexName = "";

    private MeshRenderer? meshRenderer;

    protected override void Update()
    {
        meshRenderer ??= GetComponent<MeshRenderer>();
        if (meshRenderer is null)
        {
            return;
        }
        // Absolute, not accumulated: the offset depends only on the clock.
        var t = Time.time * scrollSpeed;
        meshRenderer.material.SetTextureOffset(UseCustomTex ? CustomTexName : MainTexture, new Vector2(t * MainoffsetX, t * MainoffsetY));
    }
}
