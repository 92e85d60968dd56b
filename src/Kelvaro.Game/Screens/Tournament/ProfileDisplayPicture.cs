namespace Kelvaro;

/// <summary>Shows the chosen avatar's portrait wherever it is placed.</summary>
public class ProfileDisplayPicture : Behaviour
{
    /// <summary>An avatar's name and its portrait.</summary>
    public class AvatarProfile
    {
        [ContentKey(GameContentKeys.Avatar)]
        public string name = "";
        public Sprite? profile;
    }

    public List<AvatarProfile> avatars = new();

    /// <summary>The image that shows the portrait.</summary>
    public Image? profile;

    protected override void OnEnable()
    {
        TournamentData.Load();
        UpdateProfile();
    }

    /// <summary>Shows the portrait of the chosen avatar (the last matching entry wins); with no match the image keeps its sprite.</summary>
    public void UpdateProfile()
    {
        if (!profile)
        {
            return;
        }
        foreach (var entry in avatars)
        {
            if (entry is not null && entry.name == TournamentData.avatar)
            {
                profile!.sprite = entry.profile;
            }
        }
    }
}
