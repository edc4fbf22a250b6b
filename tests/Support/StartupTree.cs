using Dumbwaiter.Engine;
using Morla.Core;
using Morla.Core.Settings;
using Morla.Core.Startup;

namespace TestSupport;

/// <summary>
/// The one way tests start the framework without playing through the logo scene: it builds the
/// tree that scene leaves behind, the persistent "LogoSceneManager" object with the service
/// managers under it as "Managers(Clone)", so every module finds its settings the way it does in
/// the app. Tests of the startup chain itself load the real logo scene instead.
/// </summary>
public static class StartupTree
{
    /// <summary>
    /// Creates the startup object (once) and its service managers, which start on the next frame;
    /// <paramref name="settings"/>, else a record the test set on the framework root, else the
    /// "TamselSettings" resource. Answers the managers object.
    /// </summary>
    public static GameObject CreateManagers(MorlaSettings? settings = null)
    {
        // The root reads its own record; a test's settings stand in for the built-in one there too.
        settings ??= MorlaManager._settings;
        MorlaManager._settings = settings;
        LogoSceneManager startup = LogoSceneManager.Instance
            ?? LogoSceneManager.CreateStartupObject(manager => manager.settings_Tamsel = settings);
        return startup.CreateManagers();
    }
}
