namespace Kelvaro.Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. Rotations turn points about z
/// only (the world is 2D); x and y angles are kept for display.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    private Transform? parentTransform;

    public Vector3 localPosition;
    public Vector3 localScale = Vector3.one;
    public Vector3 localEulerAngles;

    internal Transform()
    {
    }

    internal List<Transform> Children => children;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var current = this;
            while (current.parentTransform is not null)
            {
                current = current.parentTransform;
            }
            return current;
        }
    }

    public int childCount => children.Count;

    /// <summary>World position. For a root object this is the local position.</summary>
    public Vector3 position
    {
        get => parentTransform is null ? localPosition : parentTransform.TransformPoint(localPosition);
        set => localPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Vector3 eulerAngles
    {
        get => parentTransform is null ? localEulerAngles : parentTransform.eulerAngles + localEulerAngles;
        set => localEulerAngles = parentTransform is null ? value : value - parentTransform.eulerAngles;
    }

    public Quaternion rotation
    {
        get => new(eulerAngles);
        set => eulerAngles = value.eulerAngles;
    }

    public Quaternion localRotation
    {
        get => new(localEulerAngles);
        set => localEulerAngles = value.eulerAngles;
    }

    /// <summary>The product of the scales from the root down to this transform.</summary>
    public Vector3 lossyScale => parentTransform is null ? localScale : Vector3.Scale(parentTransform.lossyScale, localScale);

    public Vector3 right => rotation * Vector3.right;

    public Vector3 up => rotation * Vector3.up;

    /// <summary>A point in this transform's space taken to world space (scale, then turn about z, then move).</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        var scaled = Vector3.Scale(point, localScale);
        var turned = localEulerAngles.z == 0f ? scaled : new Quaternion(localEulerAngles) * scaled;
        var local = turned + localPosition;
        return parentTransform is null ? local : parentTransform.TransformPoint(local);
    }

    /// <summary>A world point taken to this transform's space; the inverse of <see cref="TransformPoint"/>.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        var local = parentTransform is null ? point : parentTransform.InverseTransformPoint(point);
        var moved = local - localPosition;
        var turned = localEulerAngles.z == 0f ? moved : Quaternion.Euler(0f, 0f, -localEulerAngles.z) * moved;
        return new Vector3(
            localScale.x == 0f ? 0f : turned.x / localScale.x,
            localScale.y == 0f ? 0f : turned.y / localScale.y,
            localScale.z == 0f ? 0f : turned.z / localScale.z);
    }

    public Vector3 TransformDirection(Vector3 direction) => rotation * direction;

    public void Translate(Vector3 translation) => position += translation;

    public void Rotate(float x, float y, float z) => localEulerAngles += new Vector3(x, y, z);

    /// <summary>Moves this transform under a new parent; by default its world position, angle and scale stay.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentTransform))
        {
            return;
        }
        for (var ancestor = newParent; ancestor is not null; ancestor = ancestor.parentTransform)
        {
            if (ReferenceEquals(ancestor, this))
            {
                throw new InvalidOperationException("A transform cannot become its own descendant");
            }
        }
        var worldPosition = position;
        var worldAngles = eulerAngles;
        var worldScale = lossyScale;
        var wasRoot = parentTransform is null;
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            position = worldPosition;
            eulerAngles = worldAngles;
            var parentScale = newParent is null ? Vector3.one : newParent.lossyScale;
            localScale = new Vector3(
                parentScale.x == 0f ? worldScale.x : worldScale.x / parentScale.x,
                parentScale.y == 0f ? worldScale.y : worldScale.y / parentScale.y,
                parentScale.z == 0f ? worldScale.z : worldScale.z / parentScale.z);
        }
        gameObject.World?.OnParentChanged(gameObject, wasRoot);
        if (gameObject.World is null)
        {
            gameObject.ActiveInHierarchyCache = gameObject.activeSelf && (newParent is null || newParent.gameObject.ActiveInHierarchyCache);
        }
    }

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => parentTransform is null ? gameObject.World?.RootIndex(gameObject) ?? 0 : parentTransform.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null)
        {
            return;
        }
        parentTransform.children.Remove(this);
        parentTransform.children.Insert(Mathf.Clamp(index, 0, parentTransform.children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by name or by path "Child/Grandchild"; inactive children are found too.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.gameObject.name == part && !child.IsDestroyed)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var current = this; current is not null; current = current.parentTransform)
        {
            if (ReferenceEquals(current, other))
            {
                return true;
            }
        }
        return false;
    }

    public void DetachChildren()
    {
        foreach (var child in children.ToArray())
        {
            child.SetParent(null);
        }
    }

    /// <summary>Detaches without callbacks or position fix-up (used while building and tearing down trees).</summary>
    internal void SetParentRaw(Transform? newParent)
    {
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
    }
}
