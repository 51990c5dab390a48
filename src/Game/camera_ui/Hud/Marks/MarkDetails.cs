using System.Numerics;
using Cityborne.Engine;

namespace Game.UI;

/// <summary>One kind of HUD mark: its picture, colour, scale, world offset and hide distance.</summary>
[Serializable]
public struct MarkDetails
{
    public string markType;
    public Sprite? icon;
    public Color color;
    public Vector3 scale;
    public Vector2 offset;
    public float hideDistance;
}

/// <summary>The authored list of mark kinds, in authored order.</summary>
public sealed class MarkListBase
{
    public List<MarkDetails> m_Details = new();

    public MarkDetails this[int index] => m_Details[index];
    public int Count => m_Details.Count;

    public int GetIndexByType(string type)
    {
        for (int i = 0; i < m_Details.Count; i++)
            if (string.Equals(m_Details[i].markType, type, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The row of a kind; a kind the list lacks is an out-of-range error.</summary>
    public MarkDetails GetMarkByType(string type)
    {
        int i = GetIndexByType(type);
        if (i < 0) throw new ArgumentOutOfRangeException(nameof(type), type, "no such mark kind");
        return m_Details[i];
    }
}

/// <summary>One live mark: its HUD view, what it follows, its hide distance and world offset.</summary>
[Serializable]
public sealed class MarkContainer
{
    public UIMarkViewBase? mark;
    [NonSerialized] private Transform? target;
    public float MinDistanceView = 3f;
    public Vector3 offset;

    public MarkContainer() { }

    public MarkContainer(UIMarkViewBase? view, Transform? target, MarkDetails row)
    {
        mark = view;
        this.target = target;
        SetupMark(row);
    }

    public Transform? Target { get => target != null && target.IsAlive ? target : null; set => target = value; }

    public void SetupMark(MarkDetails row)
    {
        if (mark == null) return;
        mark.SetIconSprite(row.icon);
        mark.IconColor = row.color;
        mark.transform.localScale = row.scale;
        MinDistanceView = row.hideDistance;
        offset = new Vector3(row.offset.X, row.offset.Y, 0f);
    }

    public void FreeResources()
    {
        target = null;
        if (mark != null) EngineObject.Destroy(mark.gameObject);
    }
}
