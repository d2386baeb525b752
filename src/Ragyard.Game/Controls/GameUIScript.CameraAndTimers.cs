#pragma warning disable IDE1006
using System.Globalization;
using Ragyard.Game.Menus;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Input;
using Ragyard.Platform.Rendering;

namespace Ragyard.Game.Controls;

// The scene-wide buttons (move camera, zoom, light, main menu) and the timed crystals gift.
public sealed partial class GameUIScript
{
    /// <summary>Closest and farthest zoom: the camera's half height in world units.</summary>
    public const float MinZoomSize = 5f, MaxZoomSize = 20f;

    /// <summary>Intensity the light button dims a map's global light to, unless the map sets its own.</summary>
    public const float DimmedLightIntensity = 0.55f;

    /// <summary>Every this many seconds of the gift countdown the player must have touched the screen.</summary>
    public const float TouchCheckpointSeconds = 60f;

    // The countdown text is rebuilt only when the minutes or seconds it shows change.
    int shownMinutes = int.MinValue, shownSeconds = int.MinValue;

    /// <summary>Toggles the move-camera mode, in which a drag pans the view; either way the followed object stops being followed.</summary>
    public void MoveCameraButton()
    {
        var data = temporaryDataScript;
        if (data == null) return;
        data.moveCameraButtonClicked = !data.moveCameraButtonClicked;
        if (moveCameraButtonIcon != null && moveCameraButtonIconSprites.Length == 2)
            moveCameraButtonIcon.sprite = moveCameraButtonIconSprites[data.moveCameraButtonClicked ? 1 : 0];
        ClearFollowFlagOfFollowedObject(data);
    }

    /// <summary>One step closer, down to the closest zoom.</summary>
    public void CameraZoomIn()
    {
        if (mainCamera != null && mainCamera.orthographicSize > MinZoomSize) Zoom(mainCamera, -1f);
    }

    /// <summary>One step farther, up to the farthest zoom; near the map's edge the view slides back inside.</summary>
    public void CameraZoomOut()
    {
        if (mainCamera != null && mainCamera.orthographicSize < MaxZoomSize) Zoom(mainCamera, 1f);
    }

    // The view is kept inside the map at once, not only at the end of the frame, so nothing that reads
    // the camera in between sees it past the edge.
    void Zoom(Camera camera, float step)
    {
        camera.orthographicSize += step;
        CameraBounds.ConfineView(camera, Input.screenWidth, Input.screenHeight);
    }

    /// <summary>
    /// The map's two light states, which the light button switches between. A day map goes from full
    /// light to dusk; a night map sets both below full, so its lamps still light the dark.
    /// </summary>
    public float fullLightIntensity = 1f, dimmedLightIntensity = DimmedLightIntensity;

    /// <summary>Dims the map's global light (offering its slider) or brings it back to full (closing the slider).</summary>
    public void ChangeLightButton()
    {
        if (globalLight == null) return;
        if (globalLight.intensity == fullLightIntensity)
        {
            SetIcon(changeLightButtonIcon, changeLightButtonIconSprites, 0);
            globalLight.intensity = dimmedLightIntensity;
            Show(smallButtonForGlobalLightSlider, true);
        }
        else
        {
            SetIcon(changeLightButtonIcon, changeLightButtonIconSprites, 1);
            globalLight.intensity = fullLightIntensity;
            Show(smallButtonForGlobalLightSlider, false);
            Show(globalLightSlider, false);
        }
    }

    /// <summary>Sets the global light's intensity from its slider.</summary>
    public void GlobalLightSliderFunction()
    {
        if (globalLight != null && globalLightSlider != null) globalLight.intensity = globalLightSlider.value;
    }

    /// <summary>Back to the main menu.</summary>
    public void MainMenu()
    {
        LeavingMapAdvertisement();
        scene.LoadScene(SceneNames.MainMenu);
    }

    /// <summary>
    /// Where leaving the map meets the advertisements: an interstitial is shown before the main menu
    /// loads. The body is in <c>GameUIScript.Advertising.cs</c>.
    /// </summary>
    partial void LeavingMapAdvertisement();

    void StartCrystalsGiftCountdown()
    {
        if (countdownTexts.Length == 0) MakeCountdownTexts();
        currentTimeCrystalsGiftTimer = startingTimeCrystalsGiftTimer;
        lastMinuteForCheck = startingTimeCrystalsGiftTimer;
    }

    /// <summary>
    /// Runs the gift countdown: a touch must fall into every minute of it, or it starts again; when it
    /// runs out, the player is paid the gift and it starts again.
    /// </summary>
    void CrystalsGiftCountdownTimer()
    {
        // A map without a gift period has no timed gift; counting from zero would pay out every frame.
        if (startingTimeCrystalsGiftTimer <= 0f) return;
        currentTimeCrystalsGiftTimer -= Time.deltaTime;
        float t = currentTimeCrystalsGiftTimer;
        float seconds = t % 60f;
        float minutes = (int)t / 60;
        int minutesShown = (int)minutes;
        int secondsShown = (int)MathF.Floor(seconds);

        if (lastMinuteForCheck - t >= TouchCheckpointSeconds)
        {
            var data = temporaryDataScript;
            if (data != null && data.playerTouchTheScreenForCrystalsGift)
            {
                data.playerTouchTheScreenForCrystalsGift = false;
                lastMinuteForCheck = t;
            }
            else
            {
                StartCrystalsGiftCountdown();
                minutesShown = 0;
                secondsShown = 0;
            }
        }

        if (seconds <= 0f && minutes <= 0f)
        {
            Debug.Log("give the player crystals gift");
            Preferences.SetInt(PreferenceKeys.CrystalsAmount, Preferences.GetInt(PreferenceKeys.CrystalsAmount) + crystalsGiftAmount);
            crystalsGiftFadeOut?.SetActive(true);
            StartCrystalsGiftCountdown();
            minutesShown = 0;
            secondsShown = 0;
        }

        ShowCountdown(minutesShown, secondsShown);
    }

    void ShowCountdown(int minutes, int seconds)
    {
        if (crystalsGiftTimerText == null || (minutes == shownMinutes && seconds == shownSeconds)) return;
        shownMinutes = minutes;
        shownSeconds = seconds;
        crystalsGiftTimerText.text = CountdownText(minutes, seconds);
    }

    // Every text the countdown can show is made once with the map, so a running countdown makes no
    // garbage; an hour is the most it holds.
    string[] countdownTexts = Array.Empty<string>();

    void MakeCountdownTexts()
    {
        int minutes = Math.Clamp((int)MathF.Ceiling(startingTimeCrystalsGiftTimer / 60f), 1, 60);
        countdownTexts = new string[minutes * 60];
        for (int i = 0; i < countdownTexts.Length; i++) countdownTexts[i] = FormatCountdown(i / 60, i % 60);
    }

    string CountdownText(int minutes, int seconds)
    {
        int i = minutes * 60 + seconds;
        return seconds >= 0 && seconds < 60 && (uint)i < (uint)countdownTexts.Length ? countdownTexts[i] : FormatCountdown(minutes, seconds);
    }

    /// <summary>The countdown as it reads on screen: whole minutes, " : ", seconds in two digits ("4 : 59").</summary>
    public static string FormatCountdown(int minutes, int seconds) =>
        minutes.ToString(CultureInfo.InvariantCulture) + " : " + seconds.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>A finger on the screen counts for the gift's current minute.</summary>
    void CheckIfPlayerTouchTheScreen()
    {
        var data = temporaryDataScript;
        if (data != null && Input.touchCount > 0 && !data.playerTouchTheScreenForCrystalsGift) data.playerTouchTheScreenForCrystalsGift = true;
    }
}
