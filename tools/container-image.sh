#!/usr/bin/env bash
# The server's container image built with no registry at all: the Debian base is made here from Debian's own
# packages (debootstrap, the mirror of this machine's apt sources) and imported into podman, then
# deploy/Containerfile is built on it, so the image is the one an ordinary `podman build` or `docker build` makes.
#
#   tools/container-image.sh [--tag NAME] [--mirror URL] [--no-r2r]     (run as root; needs podman and debootstrap)
#
# Prints the image's name at the end. Global podman options (another OCI runtime, another storage) go in
# PODMAN_OPTS, e.g. PODMAN_OPTS="--runtime runc" where crun cannot run containers.
set -euo pipefail
cd "$(dirname "$0")/.."

usage="usage: tools/container-image.sh [--tag NAME] [--mirror URL] [--no-r2r]"
tag=localhost/scopa-server:latest mirror="" r2r=true
suite=bookworm
base=localhost/scopa-debian:$suite
while [ $# -gt 0 ]; do
  case "$1" in
    --tag|--mirror)
      [ $# -ge 2 ] || { echo "$1 needs a value" >&2; echo "$usage" >&2; exit 2; }
      if [ "$1" = --tag ]; then tag=$2; else mirror=$2; fi
      shift ;;
    --no-r2r) r2r=false ;;
    *) echo "$usage" >&2; exit 2 ;;
  esac
  shift
done
for tool in podman debootstrap dotnet; do
  command -v "$tool" >/dev/null || { echo "$tool is not installed (apt-get install podman debootstrap)" >&2; exit 1; }
done
[ "$(id -u)" = 0 ] || { echo "debootstrap needs root" >&2; exit 1; }
# shellcheck disable=SC2086 # PODMAN_OPTS is a list of options
podman() { command podman ${PODMAN_OPTS:-} "$@"; }

# The Debian mirror apt already uses here (deb822 sources first, then the one-line format).
if [ -z "$mirror" ]; then
  mirror=$(sed -n 's/^URIs: *\([^ ]*\).*/\1/p' /etc/apt/sources.list.d/debian.sources 2>/dev/null | grep -v security | head -1)
  [ -n "$mirror" ] || mirror=$(awk '$1 == "deb" && $2 !~ /^\[/ && $2 !~ /security/ { print $2; exit }' /etc/apt/sources.list 2>/dev/null)
  [ -n "$mirror" ] || { echo "no Debian mirror in the apt sources; give one with --mirror" >&2; exit 1; }
fi

stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT

# The base, made once per machine: the smallest Debian with the libraries the .NET runtime loads.
if ! podman image exists "$base"; then
  echo "making $base from $mirror"
  debootstrap --variant=minbase --include=libicu72,libssl3,zlib1g,ca-certificates "$suite" "$stage/root" "$mirror" \
    >"$stage/debootstrap.log" 2>&1 || { tail -20 "$stage/debootstrap.log" >&2; exit 1; }
  rm -rf "$stage/root/var/cache/apt/archives/"*.deb "$stage/root/var/lib/apt/lists/"*
  tar -C "$stage/root" --numeric-owner -c . | podman import --change 'CMD ["bash"]' - "$base" >/dev/null
  rm -rf "$stage/root"
fi

# The build context deploy/Containerfile expects: the server's self-contained folder as server-publish/.
dotnet publish src/Scopa.Server -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=$r2r \
  -o "$stage/server-publish" --nologo -v quiet
# docker format keeps the Containerfile's HEALTHCHECK (OCI images have no such field). The build step's own limits
# are set below the host's, since some hosts refuse a container the very limits they run under.
podman build --from "$base" --format docker --ulimit nofile=4096:4096 --ulimit nproc=4096:4096 \
  -f deploy/Containerfile -t "$tag" "$stage" >"$stage/build.log" 2>&1 || { tail -30 "$stage/build.log" >&2; exit 1; }
echo "$tag"
