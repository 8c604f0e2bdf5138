using RicochetWizard.Server;

// dotnet run --project server -c Release   (listens on http://127.0.0.1:5180 unless --urls says otherwise)
var app = GameServer.Build(args);
app.Run();
