namespace Tovasko.Runtime.Rendering;

/// Something the backend draws in the world: enabled with the component, ordered by sorting
/// layer and then by order within the layer (lower first, so higher draws on top). Level data
/// and animation set these like fields; the registry re-sorts only when one of them changes.
public abstract class Renderer : Component
{
    string _sortingLayer = RenderWorld.DefaultSortingLayer;
    int _sortingOrder;
    Material? _sharedMaterial;

    public string SortingLayer
    {
        get => _sortingLayer;
        set
        {
            if (value == _sortingLayer) return;
            _sortingLayer = value;
            OrderChanged();
        }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (value == _sortingOrder) return;
            _sortingOrder = value;
            OrderChanged();
        }
    }

    /// The material several renderers may share (null draws plain).
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            LookChanged();
        }
    }

    Material? _ownMaterial;
    Material? _ownSource;
    [NotCloned] internal int Sequence;
    [NotCloned] internal int LayerIndex;
    [NotCloned] internal string? LayerName;
    [NotCloned] internal bool Registered;
    [NotCloned] internal int BatchKey;
    [NotCloned] internal RenderWorld? World;

    /// Counts changes of what it draws (sprite, colour, flips, material) other than moves, so
    /// what is cached from it knows when to look again.
    [NotCloned] internal int LookVersion;

    /// Its place in the drawing order may have changed: the registry sorts again before the next look.
    protected void OrderChanged()
    {
        LookVersion++;
        World?.OrderChanged(this);
    }

    /// What it draws changed, not where it sorts.
    protected void LookChanged()
    {
        LookVersion++;
        World?.LookChanged(this);
    }

    /// The texture it draws from, so renderers of one sorting slot can be grouped by texture:
    /// a change of texture breaks the backend's batch.
    internal virtual Graphics.Texture? BatchTexture => null;

    /// This renderer's own copy of the shared material, made on first use; changing it leaves the
    /// shared one and every other renderer alone.
    public Material Material
    {
        get
        {
            if (_ownMaterial is null || _ownSource != SharedMaterial)
            {
                _ownMaterial = SharedMaterial?.Clone() ?? new Material(GetType().Name);
                _ownSource = SharedMaterial;
                LookChanged();
            }
            return _ownMaterial;
        }
        set
        {
            _ownMaterial = value;
            _ownSource = SharedMaterial;
            LookChanged();
        }
    }

    /// What the backend draws with: the own copy if one was taken, else the shared material.
    public Material? DrawMaterial => _ownMaterial is not null && _ownSource == SharedMaterial ? _ownMaterial : SharedMaterial;

    /// Colour the backend multiplies into everything this renderer draws.
    public Color MaterialTint => DrawMaterial?.Color ?? Color.White;

    /// Where it draws this frame, in world units; empty when it draws nothing.
    public abstract WorldRect Bounds { get; }

    /// Whether any enabled camera sees it this frame.
    public bool IsVisible => IsActiveAndEnabled && Registered && Engine.Rendering.IsSeenByAnyCamera(Bounds);

    protected override void OnEnable() => Engine.Rendering.Register(this);

    protected override void OnDisable() => Engine.Rendering.Unregister(this);

    protected override void OnCloned()
    {
        // A copy of a template gets its own copy of an own material, never the template's.
        if (_ownMaterial is not null) _ownMaterial = _ownMaterial.Clone();
    }
}
