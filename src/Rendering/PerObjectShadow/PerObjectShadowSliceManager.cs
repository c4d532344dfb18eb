using Zemba.Engine;

/// <summary>
/// The per-object shadow slot table: a fixed list of slots, each a group of related tagged objects, and what the
/// last fitting found for each (see the fitting half of this class).
/// </summary>
public sealed partial class PerObjectShadowSliceManager
{
    /// <summary>The largest slot count; the receiver shaders size their arrays by it.</summary>
    internal const int MaxSliceCount = 16;

    internal const string TableFullWarning = "数量限制超了";

    private readonly List<SceneObject> toReleaseList = [];
    // Objects warned about a full table; warned again only once a slot has freed.
    private readonly HashSet<SceneObject> _warnedFull = new(ReferenceEqualityComparer.Instance);
    // Kept for the search of each registration, which runs every frame.
    private readonly List<SceneObject> _tagged = [];

    /// <summary>The objects warned about a full table and not warned again yet.</summary>
    internal IReadOnlyCollection<SceneObject> WarnedFull => _warnedFull;

    public PerObjectShadowSliceManager(PerObjectShadowSetting setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        Setting = setting;
        var count = setting.SlotCount;
        SliceDataList = new List<SliceData>(count);
        for (var i = 0; i < count; i++)
            SliceDataList.Add(new SliceData());
    }

    private PerObjectShadowSetting Setting { get; }

    /// <summary>The live slots; list order is the slot order everywhere.</summary>
    public List<SliceData> SliceDataList { get; private set; }

    /// <summary>The number of drawn slots: the length of the shader arrays and the statistics' object count.</summary>
    public int ValidSliceCount
    {
        get
        {
            var count = 0;
            foreach (var slice in SliceDataList)
            {
                if (slice.ShouldRender)
                    count++;
            }
            return count;
        }
    }

    /// <summary>Registers every active object that carries <paramref name="tag"/>; any error ends the call silently.</summary>
    public void RegisterObjectsByTag(string tag, bool testIfUpperMost)
    {
        // The table may stay full for good: without this the set would keep every object it ever warned about.
        if (_warnedFull.Count > 0)
            _warnedFull.RemoveWhere(static o => o.IsDestroyed);
        try
        {
            SceneObject.FindAllWithTag(tag, _tagged);
            foreach (var sceneObject in _tagged)
                RegisterObject(sceneObject);
        }
        catch (Exception)
        {
            // The objects not registered are tried again at the next registration.
        }
        finally
        {
            _tagged.Clear();
        }
    }

    private void RegisterObject(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        foreach (var slice in SliceDataList)
        {
            if (slice.objects.Contains(sceneObject))
                return;
        }
        foreach (var slice in SliceDataList)
        {
            if (slice.HoldsRelativeOf(sceneObject))
            {
                slice.BindObject(sceneObject);
                return;
            }
            if (!slice.IsValid())
            {
                _warnedFull.Clear();
                slice.BindObject(sceneObject);
                return;
            }
        }
        if (_warnedFull.Add(sceneObject))
            EngineConsole.LogWarning(TableFullWarning, sceneObject);
    }

    /// <summary>Empties every slot in which a member died or was switched off.</summary>
    public void UpdateObjects()
    {
        foreach (var slice in SliceDataList)
        {
            foreach (var member in slice.objects)
            {
                if (member.IsDestroyed || !member.ActiveInHierarchy)
                    toReleaseList.Add(member);
            }
            if (toReleaseList.Count > 0)
            {
                slice.renderers.Clear();
                slice.objects.Clear();
                _warnedFull.Clear();
            }
            toReleaseList.Clear();
        }
    }

    /// <summary>Takes the object and its renderer out of the first slot that holds it.</summary>
    public void RemoveObject(SceneObject sceneObject)
    {
        foreach (var slice in SliceDataList)
        {
            if (!slice.objects.Remove(sceneObject))
                continue;
            if (!sceneObject.IsDestroyed && sceneObject.GetComponent<Renderer>() is { } renderer)
                slice.renderers.Remove(renderer);
            _warnedFull.Clear();
            return;
        }
    }

    public void Clear()
    {
        foreach (var slice in SliceDataList)
            slice.InValidate();
        _warnedFull.Clear();
    }

    /// <summary>One slot: a group of objects and those of their renderers that cast into the atlas.</summary>
    public sealed class SliceData
    {
        public HashSet<SceneObject> objects = new(ReferenceEqualityComparer.Instance);
        public HashSet<Renderer> renderers = new(ReferenceEqualityComparer.Instance);
        public SliceDataPerFrame sliceDataPerFrame;

        /// <summary>At least one member is alive and active in the hierarchy.</summary>
        public bool IsValid()
        {
            foreach (var member in objects)
            {
                if (member.ActiveInHierarchy)
                    return true;
            }
            return false;
        }

        /// <summary>
        /// Valid, not culled and with a renderer that can be drawn: the one test of what is counted, packed, handed to
        /// shaders, drawn and shown. A slot of members without a live renderer has no bounds to fit.
        /// </summary>
        public bool ShouldRender => IsValid() && !sliceDataPerFrame.disabled && HasDrawableRenderer();

        public void BindObject(SceneObject sceneObject)
        {
            objects.Add(sceneObject);
            if (sceneObject.GetComponent<Renderer>() is not { } renderer)
                return;
            if (renderer.SharedMaterial is not { IsDestroyed: false } material)
                return;
            if (material.GetShaderPassEnabled(ShaderPassNames.ShadowCaster))
                renderers.Add(renderer);
            else
                EngineConsole.LogError(renderer.Owner.Name, renderer);
        }

        public void InValidate()
        {
            objects.Clear();
            renderers.Clear();
        }

        /// <summary>Destroyed, inactive and disabled renderers neither bound nor draw the slot.</summary>
        internal static bool IsDrawable(Renderer renderer) => renderer.IsVisible;

        internal bool HasDrawableRenderer()
        {
            foreach (var renderer in renderers)
            {
                if (IsDrawable(renderer))
                    return true;
            }
            return false;
        }

        /// <summary>Parent, child or sibling of a live member; two objects without a parent are siblings.</summary>
        internal bool HoldsRelativeOf(SceneObject sceneObject)
        {
            foreach (var member in objects)
            {
                if (member.IsDestroyed)
                    continue;
                if (member.Parent == sceneObject.Parent || member == sceneObject.Parent || member.Parent == sceneObject)
                    return true;
            }
            return false;
        }
    }
}
