/*
 * Runs the backend as a console process: binds layered configuration onto the settings, starts the
 * server, then waits until SIGINT or SIGTERM completes a task, after which the backend is
 * disposed.
 */
using System.Runtime.InteropServices;
using Glorantis.Backend;
using Microsoft.Extensions.Configuration;

// Run alone: settings from appsettings.json, then environment (Backend__Port=...), then the command line (--Backend:Port=...).
var configuration = new ConfigurationBuilder()
    .SetBasePath(AppContext.BaseDirectory)
    .AddJsonFile("appsettings.json", optional: true)
    .AddEnvironmentVariables()
    .AddCommandLine(args)
    .Build();
// The port set here survives only when no configuration source gives one.
var settings = new BackendSettings { Port = 5080 };
configuration.GetSection(BackendSettings.SectionName).Bind(settings);

await using var backend = await LocalBackend.StartAsync(settings);
Console.WriteLine($"Glorantis backend listening on {backend.BaseUrl}");

var stop = new TaskCompletionSource();
// Cancelling the signal's default action keeps the process alive for that disposal; TrySetResult
// tolerates a second signal.
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => { context.Cancel = true; stop.TrySetResult(); });
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => { context.Cancel = true; stop.TrySetResult(); });
await stop.Task;
