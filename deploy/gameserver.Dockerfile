# The dedicated game server (and, with the "master" command, the master server).
# Build from the repository root:  docker build -f deploy/gameserver.Dockerfile -t vorn-gameserver .
# Base images are pinned to the patch the game is built and tested with; raise them together.
FROM mcr.microsoft.com/dotnet/sdk:10.0.401 AS build
WORKDIR /src
COPY .editorconfig BannedSymbols.txt BannedSymbols.Simulation.txt Directory.Build.props Directory.Build.targets Directory.Packages.props ./
# The project files alone first: the restore layer is rebuilt only when a dependency changes.
COPY src/Vorn.Data/Vorn.Data.csproj src/Vorn.Data/
COPY src/Vorn.Protocol/Vorn.Protocol.csproj src/Vorn.Protocol/
COPY src/Vorn.Services/Vorn.Services.csproj src/Vorn.Services/
COPY src/Vorn.Server/Vorn.Server.csproj src/Vorn.Server/
COPY src/Vorn.Client/Vorn.Client.csproj src/Vorn.Client/
COPY src/Vorn.ServerApp/Vorn.ServerApp.csproj src/Vorn.ServerApp/
RUN dotnet restore src/Vorn.ServerApp/Vorn.ServerApp.csproj
COPY src/Vorn.Data/ src/Vorn.Data/
COPY src/Vorn.Protocol/ src/Vorn.Protocol/
COPY src/Vorn.Services/ src/Vorn.Services/
COPY src/Vorn.Server/ src/Vorn.Server/
COPY src/Vorn.Client/ src/Vorn.Client/
COPY src/Vorn.ServerApp/ src/Vorn.ServerApp/
RUN dotnet publish src/Vorn.ServerApp/Vorn.ServerApp.csproj -c Release --no-restore -o out

FROM mcr.microsoft.com/dotnet/runtime:10.0.12
# The image's own unprivileged user (APP_UID); the bot roster lives in /data.
RUN mkdir -p /data && chown "$APP_UID" /data
WORKDIR /app
COPY --from=build /src/out .
COPY deploy/healthz.sh /usr/local/bin/vorn-healthz
USER $APP_UID
# 45000/udp game traffic (45001/udp for a master server), 9100/tcp metrics and /healthz.
EXPOSE 45000/udp 9100/tcp
HEALTHCHECK --interval=10s --timeout=5s --start-period=30s --retries=3 CMD ["bash", "/usr/local/bin/vorn-healthz", "9100"]
ENTRYPOINT ["dotnet", "Vorn.ServerApp.dll"]
CMD ["--bind", "0.0.0.0", "--port", "45000", "--data-dir", "/data", "--metrics-port", "9100"]
