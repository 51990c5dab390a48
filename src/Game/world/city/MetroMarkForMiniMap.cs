/*
 * Makes a station's map icon tappable and turns taps into a choice of destination. DrawIcon fits
 * the drawn icon with a collider and a MarkButton; MarckOnClick reads and writes the choice in
 * MetroManager.TerminusMetro, then has MetroPanel recolour the marks. The mark holds no selection
 * of its own: MetroPanel sets its sprite, tint and pulse through the methods here.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.MiniMap;

/// <summary>A station's icon on the map; tapped on the metro map it chooses the station, tapped again it rides there.</summary>
public sealed class MetroMarkForMiniMap : MarkForMiniMap
{
    public const float ColliderScaleRate = 2f;
    public Metro? MainMetro;

    public override void DrawIcon()
    {
        base.DrawIcon();
        // The MarkButton doubles as the sign that the icon is already fitted, so drawing again
        // adds no second collider.
        if (drawedIcon == null || drawedIcon.GetComponent<MarkButton>() != null) return;
        var box = drawedIcon.AddComponent<BoxCollider>();
        box.size = new Vector3(ColliderScaleRate, ColliderScaleRate, 0.01f);
        drawedIcon.AddComponent<MarkButton>().Init(this);
    }

    public void Select() => SetColour(Color.green);
    // Summed, not blended: the current station reads a hot orange, brighter than either.
    public void SetCurrent() => SetColour(new Color(Color.yellow.r + Color.red.r, Color.yellow.g + Color.red.g, Color.yellow.b + Color.red.b, Color.yellow.a + Color.red.a));
    public void DisableSelected() => SetColour(Color.white);

    public void SetNormalSprite(Sprite? sprite)
    {
        _ = sprite;
        if (drawedIconSprite != null) drawedIconSprite.sprite = IconImage;
        if (drawedIcon != null) drawedIcon.transform.localScale = new Vector3(IconScale);
        SetColour(Color.white);
    }

    public void SetMetroSprite(Sprite? sprite)
    {
        if (drawedIconSprite != null && sprite != null) drawedIconSprite.sprite = sprite;
    }

    public Color CurrentColour => drawedIconSprite?.color ?? Color;

    public void TintTowards(Color target, float t)
    {
        if (drawedIconSprite != null) drawedIconSprite.color = Color.Lerp(drawedIconSprite.color, target, t);
    }

    public override void MarckOnClick()
    {
        if (!MetroManager.InstanceExists) return;
        var manager = MetroManager.Instance;
        if (!manager.InMetro || MainMetro == null) return;
        // With station A chosen, a tap on B only moves the choice to B; the next tap on B rides.
        // The ride clears TerminusMetro, so the recolouring below has to come after it.
        if (manager.TerminusMetro == MainMetro) manager.TakeTheSubway();
        else manager.TerminusMetro = MainMetro;
        MetroPanel.Instance?.CheckSelected();
    }

    private void SetColour(Color c)
    {
        if (drawedIconSprite != null) drawedIconSprite.color = c;
    }
}
