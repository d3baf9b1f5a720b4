using Motoville.Services.Hosting;

var app = ServicesApp.Build(args);
await app.RunAsync();
