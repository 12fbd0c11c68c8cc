/*
 * Applies colours, tints and sprite frames to the graphics of a scene object. Public fields hold
 * the wanted values, which curves or code may write directly, and Update brings the graphics in
 * line when a value differs from what was applied last. The properties of the tint and sequence
 * components also apply at once and write the wanted and applied fields together, so the next
 * Update does not undo them.
 */
using Matgo.Engine;

namespace Matgo.Game.Ui.Kit;

using Image = Matgo.Engine.Image;

/// <summary>Keeps the image (or else the text) on its object in the colour that curves or code set.</summary>
public sealed class ZU4ImageColor : Behaviour
{
    public Color m_Color = Color.White;
    private Graphic? graphic;
    /// <summary>
    /// Set on the first lookup even if nothing is found, so a graphic added later is not picked up.
    /// </summary>
    private bool looked;

    public Color color
    {
        get => m_Color;
        set => m_Color = value;
    }

    private Graphic? Target
    {
        get
        {
            if (!looked)
            {
                looked = true;
                graphic = (Graphic?)SceneObject.GetComponent<Image>() ?? SceneObject.GetComponent<Text>();
            }
            return graphic;
        }
    }

    protected override void Update()
    {
        // Compares with the graphic's own colour, so a colour set on it from elsewhere is
        // overwritten here.
        if (Target is { } g && g.Color != m_Color) g.Color = m_Color;
    }
}

/// <summary>Tints every UI element of its object and its active children, applying only changes.</summary>
public sealed class ZU4RendererColor : Behaviour
{
    public Color m_Color = Color.White;
    // Black, so the first frame always applies.
    public Color m_lastColor = Color.Black;

    public Color color
    {
        get => m_lastColor;
        set
        {
            m_Color = value;
            Apply();
        }
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        // A child activated after the last change keeps its old tint until the colour changes
        // again.
        if (m_Color == m_lastColor) return;
        Tint(SceneObject, m_Color);
        m_lastColor = m_Color;
    }

    private static void Tint(SceneObject o, Color c)
    {
        foreach (var g in o.GetComponents<Graphic>()) g.TintColor = c;
        // An inactive child is skipped together with its whole subtree.
        foreach (var child in o.Transform.Children)
            if (child.SceneObject.ActiveSelf) Tint(child.SceneObject, c);
    }
}

/// <summary>
/// Flashes an image: its material of the tint shader mixes <see cref="tint"/> over the sprite by
/// <see cref="amount"/> (the animated texts drive the amount). Only changes touch the material.
/// </summary>
public sealed class ZU4SpriteTint : Behaviour
{
    public const string SHADER_TINT = TintShader.Name;

    public float m_Amount;
    /// <summary>
    /// Differs from the default m_Amount of 0, so the first Update with a material writes the
    /// amount.
    /// </summary>
    public float m_lastAmount = 1;
    public Color m_Tint = Color.White;
    public Color m_lastTint = Color.Black;
    public Material? m_materialCreated;
    /// <summary>How often the material was written (each changed value once).</summary>
    public int MaterialWrites { get; private set; }

    public bool isMaterialReady { get; private set; }

    private Image? Image => SceneObject.GetComponent<Image>();

    protected override void OnEnable() => GenerateTintMaterial();

    public void GenerateTintMaterial()
    {
        if (Image is not { } image || isMaterialReady) return;
        // An image that already has a tint-shader material keeps it; m_materialCreated then stays
        // null and OnDestroy leaves that material alone.
        if (image.Material is not { Shader.Name: SHADER_TINT })
        {
            var shader = Shader.Find(SHADER_TINT);
            // isMaterialReady stays false here, so the next OnEnable tries again.
            if (shader == null) return;
            m_materialCreated = new Material(shader);
            image.Material = m_materialCreated;
        }
        isMaterialReady = true;
    }

    public float amount
    {
        get => m_lastAmount;
        set
        {
            // Without a material nothing is recorded as applied, so a wanted value in m_Amount is
            // tried again by a later Update.
            if (value == m_lastAmount || Image?.Material is not { } m) return;
            m.SetFloat(TintShader.AmountProperty, value);
            m_Amount = m_lastAmount = value;
            MaterialWrites++;
        }
    }

    public Color tint
    {
        get => m_lastTint;
        set
        {
            if (value == m_lastTint || Image?.Material is not { } m) return;
            m.SetColor(TintShader.ColorProperty, value);
            m_Tint = m_lastTint = value;
            MaterialWrites++;
        }
    }

    protected override void Update()
    {
        if (!isMaterialReady) return;
        amount = m_Amount;
        tint = m_Tint;
    }

    protected override void OnDestroy()
    {
        // Clears the image only while it still holds the material made here, not one assigned
        // since.
        if (m_materialCreated != null && Image is { } image && ReferenceEquals(image.Material, m_materialCreated)) image.Material = null;
        m_materialCreated = null;
    }
}

/// <summary>Shows one sprite of a sequence by a normalised time or a frame number, which curves set.</summary>
public sealed class ZU4ImageSequence : Behaviour
{
    public List<Sprite> sequenceList = new();
    public float m_NormalizeTime, _normalizeTime;
    public float m_FramePosition;
    public int _framePosition;

    private int Count => sequenceList.Count;

    public static float RestrictRange(float value, float min, float max) => Math.Clamp(value, min, max);

    public float normalizeTime
    {
        get => _normalizeTime;
        set
        {
            _normalizeTime = value;
            if (Count == 0) return;
            // With 4 sprites, 0.5 gives frame 2, and 1 gives 4, which is lowered to 3.
            int f = (int)(value * Count);
            if (f >= Count) f = Count - 1;
            if (f < 0) f = 0;
            Show(f);
            if (m_FramePosition != f)
            {
                // This setter also rewrites both time fields from the frame: with 4 sprites, time
                // 0.5 shows frame 2 and is stored as 2/3.
                framePosition = f;
                m_FramePosition = f;
            }
        }
    }

    public int framePosition
    {
        get => _framePosition;
        set
        {
            _framePosition = value;
            if (Count == 0) return;
            Show(Math.Clamp(value, 0, Count - 1));
            // Spreads frames over 0 to 1, so frame 1 of 5 gives 0.25; a single sprite would divide
            // by zero. Setting both fields keeps Update from seeing a new time.
            m_NormalizeTime = _normalizeTime = Count > 1 ? value / (float)(Count - 1) : 0;
        }
    }

    private void Show(int frame)
    {
        if (SceneObject.GetComponent<Image>() is not { } image) return;
        image.Sprite = sequenceList[frame];
        image.SetNativeSize();
    }

    protected override void Start()
    {
        // With sprites present, the time picks the starting frame, because its setter overwrites
        // m_FramePosition before the next line reads it.
        normalizeTime = m_NormalizeTime;
        framePosition = (int)m_FramePosition;
    }

    protected override void Update()
    {
        // Time is checked first, so it wins when both fields changed since the last frame.
        if (m_NormalizeTime != _normalizeTime)
        {
            m_NormalizeTime = RestrictRange(m_NormalizeTime, 0, 1);
            normalizeTime = m_NormalizeTime;
        }
        else if (_framePosition != (int)m_FramePosition)
        {
            // Math.Max keeps the upper bound at 0 for an empty list; Math.Clamp throws when max is
            // below min.
            m_FramePosition = RestrictRange(m_FramePosition, 0, Math.Max(0, Count - 1));
            framePosition = (int)m_FramePosition;
        }
    }
}
