namespace Dumbwaiter.Services;

/// <summary>Facts about the device, as one game knows them (its data folder keeps the device id).</summary>
public sealed class SystemInfoState
{
    private string? _deviceId;
    private volatile bool _deviceIdUnwritten;

    /// <summary>Stable per installation: made once and kept in the data folder.</summary>
    public string DeviceUniqueIdentifier
    {
        get
        {
            if (_deviceId is not null)
            {
                return _deviceId;
            }

            string path = DeviceIdPath;
            try
            {
                if (File.Exists(path))
                {
                    string stored = RegularFile.ReadAllText(path, 64).Trim();
                    if (stored.Length == 32 && stored.All(Uri.IsHexDigit))
                    {
                        return _deviceId = stored;
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("SystemInfo: " + path + " cannot be read (" + e.Message + "); a new device id is made");
            }

            _deviceId = Guid.NewGuid().ToString("N");
            _deviceIdUnwritten = true;
            if (!KeepDeviceId())
            {
                Debug.LogWarning("SystemInfo: the device id cannot be written to " + path + " yet; it is kept in memory and written with the next save");
            }

            return _deviceId;
        }
    }

    /// <summary>
    /// True once the device id is on disk (or was never made). A disk that was full when it was made
    /// gets it at a later save: what is enciphered with it waits for it, like the save waits for space.
    /// </summary>
    public bool KeepDeviceId()
    {
        if (!_deviceIdUnwritten || _deviceId is null)
        {
            return true;
        }

        try
        {
            AtomicFile.WriteAllText(DeviceIdPath, _deviceId);
            _deviceIdUnwritten = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string DeviceIdPath => Path.Combine(Application.PersistentDataPath, "device-id");

    public static string DeviceModel => Environment.MachineName;

    public static string OperatingSystem => Environment.OSVersion.ToString();
}
