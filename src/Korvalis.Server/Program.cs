/*
 * Builds the server, migrations included, then serves requests until shutdown.
 */
using Korvalis.Server;

var app = await ServerApp.CreateAsync(args).ConfigureAwait(false);
await app.RunAsync().ConfigureAwait(false);
