using System.Collections;
using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Services;

namespace Platform.Tests;

/// <summary>Two games in one process, each on its own thread and data folder, share nothing.</summary>
public sealed class TwoHostsTests
{
    private const int Frames = 900;

    [Fact]
    public void TwoHostsSteppedAtOnceOnTwoThreadsGetWhatEachGetsAlone()
    {
        int[] seeds = [11, 4242];
        string[] alone = seeds.Select(Kitchen.Run).ToArray();

        string[] together = new string[seeds.Length];
        using var start = new Barrier(seeds.Length);
        Thread[] threads = seeds.Select((seed, i) => new Thread(() =>
        {
            start.SignalAndWait();
            together[i] = Kitchen.Run(seed);
        })).ToArray();
        foreach (Thread thread in threads)
        {
            thread.Start();
        }

        foreach (Thread thread in threads)
        {
            thread.Join();
        }

        // The two games differ from each other, so a leak from one into the other would show.
        Assert.NotEqual(alone[0], alone[1]);
        Assert.Equal(alone, together);
    }

    /// <summary>A small engine-only game: cooks that update, wait in routines, ring on timed calls, draw, log and save.</summary>
    private sealed class Kitchen : Component
    {
        private static readonly WaitForSeconds s_rest = new(0.25f);
        private int _updates;

        public int Number { get; set; }

        /// <summary>Everything the game leaves behind: its log, its saved store and its clock.</summary>
        public static string Run(int seed)
        {
            using var host = new HeadlessHost(new HostOptions { Seed = seed, RethrowExceptions = true });
            SceneManager.Register("Kitchen", _ =>
            {
                for (int i = 0; i < 3; i++)
                {
                    new GameObject("cook" + i).AddComponent<Kitchen>().Number = i;
                }
            });
            SceneManager.LoadScene("Kitchen");
            for (int frame = 0; frame < Frames; frame++)
            {
                host.Step();
                if (frame % 120 == 0)
                {
                    PlayerPrefs.SaveInBackground();
                }

                // Give the other game's thread a turn mid-run, so the two really interleave.
                if (frame % 50 == 0)
                {
                    Thread.Yield();
                }
            }

            host.Quit();
            return string.Join('\n', Debug.Lines)
                + "\n--- store\n" + File.ReadAllText(PlayerPrefs.FilePath!)
                + "\n--- clock\n" + Time.FrameCount.ToString(CultureInfo.InvariantCulture) + " " + Time.GameTime.ToString("R", CultureInfo.InvariantCulture);
        }

        protected override void Start()
        {
            StartCoroutine(Rest());
            InvokeRepeating(Ring, 0.5f + (Number * 0.1f), 0.75f);
        }

        protected override void Update()
        {
            _updates++;
            if (_updates % 40 == Number)
            {
                int dish = Rng.Range(0, 1000);
                PlayerPrefs.SetInt("cook" + Number, dish);
                Debug.Log("cook " + Number + " made dish " + dish + " at frame " + Time.FrameCount);
            }
        }

        private IEnumerator Rest()
        {
            while (true)
            {
                yield return s_rest;
                PlayerPrefs.SetFloat("rested" + Number, (float)Time.GameTime);
                if (Rng.Value < 0.1f)
                {
                    Debug.Log("cook " + Number + " rested at frame " + Time.FrameCount);
                }
            }
        }

        private void Ring()
        {
            string rung = PlayerPrefs.GetString("bells") + Number;
            PlayerPrefs.SetString("bells", rung.Length > 40 ? rung[^40..] : rung);
            Debug.Log("cook " + Number + " rang at " + Time.GameTime.ToString("0.00", CultureInfo.InvariantCulture));
        }
    }
}
