var builder = WebApplication.CreateBuilder(args);
var app = builder.Build();
app.MapGet("/", () => "scopa server");
app.Run();
