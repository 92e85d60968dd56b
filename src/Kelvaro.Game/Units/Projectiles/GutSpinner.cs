namespace Kelvaro;

/// <summary>Turns thrown gore about the vertical axis as it flies, from a random start angle.</summary>
public class GutSpinner : Behaviour
{
    /// <summary>Degrees per second about the vertical axis.</summary>
    public float turnSpeed = 1f;

    protected override void Start() => transform.localEulerAngles = new Vector3(0f, 10f * Random.value, 0f);

    protected override void Update()
    {
        var y = transform.localEulerAngles.y;
        transform.localEulerAngles = new Vector3(0f, y + Time.deltaTime * turnSpeed, 0f);
    }
}
