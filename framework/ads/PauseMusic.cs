/*
 * Listens for the ad manager's two music messages while the component is enabled, and pauses or
 * resumes the neighbouring audio source when they arrive. Awake has to run first, because it
 * creates the two observer delegates that OnEnable adds and OnDisable removes.
 */
using Dumbwaiter.Engine.Audio;
using Morla.Core;

namespace Morla.Ads;

/// <summary>Pauses the audio source next to it while a full-screen ad runs.</summary>
public sealed class PauseMusic : Dumbwaiter.Engine.Component
{
    public AudioSource? audioSource;

    /// <summary>
    /// Kept in fields so that OnDisable removes the same delegates that OnEnable added.
    /// </summary>
    private MessageObserver? _pauseObserver;
    private MessageObserver? _unpauseObserver;

    protected override void Awake()
    {
        // Replaces whatever was assigned to the public field; if the result is null, both handlers
        // do nothing.
        audioSource = GetComponent<AudioSource>();
        _pauseObserver = OnPauseMusic;
        _unpauseObserver = OnUnpauseMusic;
    }

    protected override void OnEnable()
    {
        MessageManager.main.AddObserver(AdvertisementManager.PauseMusicMessageID, _pauseObserver!);
        MessageManager.main.AddObserver(AdvertisementManager.UnpauseMusicMessageID, _unpauseObserver!);
    }

    protected override void OnDisable()
    {
        MessageManager.main.RemoveObserver(AdvertisementManager.PauseMusicMessageID, _pauseObserver!);
        MessageManager.main.RemoveObserver(AdvertisementManager.UnpauseMusicMessageID, _unpauseObserver!);
    }

    private void OnPauseMusic(Message message)
    {
        if (message.ID == AdvertisementManager.PauseMusicMessageID)
        {
            audioSource?.Pause();
        }
    }

    private void OnUnpauseMusic(Message message)
    {
        if (message.ID == AdvertisementManager.UnpauseMusicMessageID)
        {
            audioSource?.UnPause();
        }
    }
}
