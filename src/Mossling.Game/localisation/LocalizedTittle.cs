using System.Collections;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.Routines;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// Puts a title picture, an image of lettering, on its image a second after its screen opens.
/// There is one picture per language, and the first is always the one shown.
/// </summary>
public sealed class LocalizedTittle : Component
{
    public const float DrawDelay = 1f;

    private static readonly WaitForSeconds DrawWait = new(DrawDelay);

    public Image? picture;

    /// <summary>The title pictures, one per language; only the first is used.</summary>
    public List<Sprite?> Tittles = new();

    protected override void Start() => StartCoroutine(DrawLater());

    private IEnumerator DrawLater()
    {
        yield return DrawWait;
        DrawTittle();
    }

    /// <summary>Shows the first title; with none there, the image is switched off so nothing at all is drawn.</summary>
    public void DrawTittle()
    {
        if (picture is null)
        {
            return;
        }
        Sprite? first = Tittles.Count > 0 ? Tittles[0] : null;
        if (first is null)
        {
            picture.Enabled = false;
            return;
        }
        picture.Sprite = first;
        picture.Enabled = true;
    }
}
