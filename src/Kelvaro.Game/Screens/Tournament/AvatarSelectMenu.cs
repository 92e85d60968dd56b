using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The avatar screen: a row of avatar buttons with locked, unlocked and selected looks, the large picture,
/// title and description of the avatar being looked at, and the crowns it still needs. Tapping an unlocked
/// avatar chooses it at once; a locked one is only looked at, and the OK button stays off.
/// </summary>
public class AvatarSelectMenu : Behaviour
{
    /// <summary>One avatar button and its looks.</summary>
    public class AvatarSelect
    {
        /// <summary>The avatar's name, as the tournament store knows it.</summary>
        [ContentKey(GameContentKeys.Avatar)]
        public string name = "";

        /// <summary>The look of a locked avatar; may be absent.</summary>
        public Image? locked;

        public Image? unlocked;

        /// <summary>The look of the chosen avatar; may be absent.</summary>
        public Image? selected;

        /// <summary>May be absent.</summary>
        public GameObject? padlock;
    }

    public List<AvatarSelect> avatars = new();

    /// <summary>Total and required crowns of a locked avatar.</summary>
    public Text? requiredCrownsText;

    /// <summary>The chosen avatar's portrait on this screen.</summary>
    public ProfileDisplayPicture? displayPicture;

    public Text? profileTitle;
    public Text? profileDescription;

    /// <summary>Parent of one large picture per avatar, each child named after its avatar.</summary>
    public Transform? largeProfiles;

    /// <summary>The avatar being looked at.</summary>
    [NonSerialized]
    public string avatarToSelect = "";

    /// <summary>Confirms the avatar being looked at.</summary>
    public Button? okButton;

    protected override void OnEnable()
    {
        TournamentData.Load();
        avatarToSelect = TournamentData.avatar;
        UpdateAvatars();
    }

    /// <summary>Redraws the buttons' looks, the large picture, the texts and the portrait.</summary>
    public void UpdateAvatars()
    {
        foreach (var entry in avatars)
        {
            if (entry is null)
            {
                continue;
            }
            if (entry.selected)
            {
                entry.selected!.enabled = entry.name == TournamentData.avatar;
                Debug.Log(entry.name + " " + TournamentData.avatar);
            }
            var isUnlocked = TournamentData.IsAvatarUnlocked(entry.name);
            if (entry.unlocked)
            {
                entry.unlocked!.enabled = isUnlocked;
            }
            SetShown(entry.padlock, !isUnlocked);
            if (entry.locked)
            {
                entry.locked!.enabled = !isUnlocked;
            }
        }
        if (largeProfiles)
        {
            for (var i = 0; i < largeProfiles!.childCount; i++)
            {
                var child = largeProfiles.GetChild(i).gameObject;
                child.SetActive(string.Equals(child.name, avatarToSelect, StringComparison.OrdinalIgnoreCase));
            }
        }
        var data = TournamentData.GetAvatarData(avatarToSelect);
        if (data is not null)
        {
            SetTerm(profileDescription, data.description);
            SetTerm(profileTitle, data.name);
            var total = TournamentData.TotalCrowns();
            SetText(requiredCrownsText, total + "/" + data.crownsRequired);
            SetShown(requiredCrownsText, total < data.crownsRequired);
        }
        if (displayPicture)
        {
            displayPicture!.UpdateProfile();
        }
    }

    /// <summary>An avatar button: looks at the avatar, and chooses it when it is unlocked.</summary>
    public void SelectAvatar(string avatar)
    {
        avatarToSelect = avatar;
        var isUnlocked = TournamentData.IsAvatarUnlocked(avatar);
        if (isUnlocked)
        {
            TournamentData.SetAvatar(avatar);
        }
        UpdateAvatars();
        if (okButton)
        {
            okButton!.interactable = isUnlocked;
        }
    }

    /// <summary>The OK button: chooses the avatar looked at, when it is unlocked.</summary>
    public void LockInAvatar()
    {
        if (!TournamentData.IsAvatarUnlocked(avatarToSelect))
        {
            return;
        }
        TournamentData.SetAvatar(avatarToSelect);
        UpdateAvatars();
    }
}
