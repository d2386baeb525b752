namespace Ragyard.Game.Sandbox;

/// <summary>Every tag that a script tests, finds by or relies on. Comparisons are exact and case-sensitive.</summary>
public static class Tags
{
    public const string UICanvas = "UICanvas";
    public const string GlobalLight2D = "GlobalLight2D";
    public const string MainMenuScript = "MainMenuScript";
    public const string Ragdoll = "Ragdoll";
    public const string Object = "Object";
    public const string Weapon = "Weapon";
    public const string MeleeWeapon = "MeleeWeapon";
    public const string TNTBox = "TNTBox";
    public const string HandHoldObject = "HandHoldObject";
    public const string ObjectChild = "ObjectChild";
    public const string RagdollRightHand = "RagdollRightHand";
    public const string RagdollLeftHand = "RagdollLeftHand";
    public const string RagdollLowerLeg = "ragdollLowerLeg";
    public const string RagdollLowerLeg1 = "ragdollLowerLeg1";
    public const string Ground = "Ground";
    public const string Arrow = "Arrow";
    public const string RagdollBloodSplash = "RagdollBloodSplash";

    /// <summary>The fixed names of a ragdoll's two lower arms, its hands.</summary>
    public const string RightLowerArmName = "Lower Arm", LeftLowerArmName = "Lower Arm (1)";

    /// <summary>True for the tags of what a ragdoll's hand can hold: firearms, melee weapons, hand-held lights.</summary>
    public static bool IsHoldable(string tag) => tag == Weapon || tag == MeleeWeapon || tag == HandHoldObject;

    /// <summary>True for the tags of a ragdoll's two hands.</summary>
    public static bool IsHand(string tag) => tag == RagdollRightHand || tag == RagdollLeftHand;

    /// <summary>True for the tags of a spawned object root other than a ragdoll.</summary>
    public static bool IsObjectRoot(string tag) =>
        tag == Object || tag == Weapon || tag == MeleeWeapon || tag == TNTBox || tag == HandHoldObject;
}
