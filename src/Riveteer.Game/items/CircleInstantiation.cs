using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// A coin ring: copies of a pickup laid evenly on a circle around the ring object, rebuilt when
/// the template, radius or count changes, optionally spinning, with a reward once every place
/// has been collected.
/// </summary>
public sealed class CircleInstantiation : Component
{
    public SceneObject? objectReference;
    public SceneObject? rewardPickup;
    public bool rotateElements = true;
    public float radius = 2f;
    public bool rotatingCircle;
    public float circleRotationSpeed = 18f;
    public int emptySpaces;
    public int numberOfItems = 7;
    public bool _hasAllPickupReward;
    private SceneObject? _previousObjectReference;
    private int _previousNumberOfItems;
    private float _previousRadius;
    private int _numberOfPickedItems;

    public int NumberOfPickedItems => _numberOfPickedItems;

    /// <summary>The world position of place <paramref name="index"/> of a ring around <paramref name="centre"/>; place 0 is straight above.</summary>
    public static Vec3 PlacePosition(Vec3 centre, float radius, int index, int numberOfItems) =>
        centre + radius * PlaceDirection(PlaceAngleDegrees(index, numberOfItems));

    /// <summary>Whole degrees between places: the remainder of 360 is dropped, so the last gap is wider.</summary>
    public static int PlaceAngleDegrees(int index, int numberOfItems) => index * (360 / numberOfItems);

    private static Vec3 PlaceDirection(float degrees)
    {
        float radians = degrees * (MathF.PI / 180f);
        // World up turned about the forward axis: towards −x as the angle grows.
        return new Vec3(-MathF.Sin(radians), MathF.Cos(radians), 0f);
    }

    public override void OnFirstFrame()
    {
        SetPreviousValues();
        InitializeInstantiation();
    }

    public override void OnFrame()
    {
        if (rotatingCircle) Transform.Rotate(new Vec3(0f, 0f, circleRotationSpeed * Time.DeltaTime));
        if (ParametersHasChanged())
        {
            DestroyPreviousChildrens();
            InitializeInstantiation();
            SetPreviousValues();
        }
    }

    /// <summary>Called by a pickup of this ring once it is collected.</summary>
    public void CoinPickedUp()
    {
        _numberOfPickedItems++;
        if (_numberOfPickedItems == numberOfItems && _hasAllPickupReward)
        {
            Instantiate(rewardPickup!, Transform.Position, Quat.Identity, Transform);
        }
    }

    private void InitializeInstantiation()
    {
        if (numberOfItems <= 0) return;
        Vec3 centre = Transform.Position;
        for (int i = 0; i < numberOfItems; i++)
        {
            if (i < emptySpaces) continue;
            int degrees = PlaceAngleDegrees(i, numberOfItems);
            Vec3 position = centre + radius * PlaceDirection(degrees);
            Quat rotation = rotateElements ? Quat.AngleAxis(degrees, Vec3.Forward) : Quat.Identity;
            Instantiate(objectReference!, position, rotation, Transform);
        }
    }

    private bool ParametersHasChanged() =>
        objectReference != _previousObjectReference || radius != _previousRadius || numberOfItems != _previousNumberOfItems;

    private void SetPreviousValues()
    {
        _previousObjectReference = objectReference;
        _previousNumberOfItems = numberOfItems;
        _previousRadius = radius;
    }

    private void DestroyPreviousChildrens()
    {
        for (int i = 0; i < Transform.ChildCount; i++) Destroy(Transform.GetChild(i).Object);
    }
}
